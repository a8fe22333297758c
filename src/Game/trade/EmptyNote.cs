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
        // By index: a foreach over the children's list interface boxes its enumerator, an allocation every frame.
        var children = contents.transform;
        for (int i = 0; i < children.childCount; i++)
        {
            var go = children.GetChild(i).gameObject;
            if (!go.IsDestroyed && go.activeSelf) { empty = false; break; }
        }
        text.enabled = empty;
    }
}
