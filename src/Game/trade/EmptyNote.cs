using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>Shows its text only while a list (offer panel, rewards) has nothing in it, so an empty list reads as empty.</summary>
public class EmptyNote : Behaviour
{
    public GameObject? contents;

    protected override void LateUpdate()
    {
        var text = GetComponentInChildren<Text>(true);
        if (text == null || contents == null) return;
        bool empty = true;
        foreach (var child in contents.transform.Children)
        {
            var go = child.gameObject;
            if (!go.IsDestroyed && go.activeSelf) { empty = false; break; }
        }
        text.enabled = empty;
    }
}
