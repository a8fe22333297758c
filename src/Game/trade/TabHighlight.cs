using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Lights the star tab whose offer panel is shown, so the player sees which cards the panel lists.</summary>
public class TabHighlight : Behaviour
{
    public List<Image> tabs = new();
    public List<GameObject> panels = new();
    public Sprite? idle;
    public Sprite? active;

    protected override void LateUpdate()
    {
        for (int i = 0; i < tabs.Count && i < panels.Count; i++)
        {
            bool on = panels[i].activeSelf;
            var tab = tabs[i];
            tab.sprite = on ? active : idle;
            var scale = on ? new System.Numerics.Vector3(1.06f, 1.06f, 1f) : System.Numerics.Vector3.One;
            // Written only on a change: each write marks the tab's transforms stale.
            if (tab.transform.localScale != scale) tab.transform.localScale = scale;
        }
    }
}
