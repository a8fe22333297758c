using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Lights the star tab whose offer panel is shown, so the player sees which cards the panel lists.</summary>
public class TabHighlight : Behaviour
{
    public List<Image> tabs = new();
    public List<GameObject> panels = new();
    public Sprite? idle;
    public Sprite? active;
    /// <summary>A bar under each tab, shown under the one selected: the selection is told by more than its colour.</summary>
    public List<GameObject> markers = new();

    protected override void LateUpdate()
    {
        for (int i = 0; i < tabs.Count && i < panels.Count; i++)
        {
            bool on = panels[i].activeSelf;
            var tab = tabs[i];
            tab.sprite = on ? active : idle;
            if (i < markers.Count && markers[i].activeSelf != on) markers[i].SetActive(on);
            var scale = on ? new System.Numerics.Vector3(1.1f, 1.1f, 1f) : System.Numerics.Vector3.One;
            // Written only on a change: each write marks the tab's transforms stale.
            if (tab.transform.localScale != scale) tab.transform.localScale = scale;
        }
    }
}
