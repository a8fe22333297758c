using System.Numerics;

namespace CardRunner.Platform;

/// <summary>
/// The card of the platform's own dialogs (the consent form, an ad's close question): a light sliced panel with a
/// bold title, its text and wide answer buttons, so they look alike wherever they come from.
/// </summary>
public static class DialogCard
{
    public static Image Panel(World world, Transform parent, string name, Vector2 position, Vector2 size)
    {
        var panel = UIFactory.Image(parent, name, position, size, Color.Hex("#FFF8EC"), world.Assets.LoadSprite("ui/panel.png"));
        panel.type = ImageType.Sliced;
        return panel;
    }

    public static Text Title(Image panel, string name, string text, float fontSize, Vector2 position, Vector2 size)
    {
        var title = UIFactory.Text(panel.transform, name, text, fontSize, position, size, Color.Hex("#3B2A74"));
        title.bold = true;
        title.raycastTarget = false;
        return title;
    }

    public static Text Body(Image panel, string name, string text, float fontSize, Vector2 position, Vector2 size)
    {
        var body = UIFactory.Text(panel.transform, name, text, fontSize, position, size, Color.Hex("#2E2A3A"));
        body.raycastTarget = false;
        return body;
    }

    /// <summary>A wide sliced button with a bold white label.</summary>
    public static Button Answer(World world, Image panel, string name, string label, Vector2 position, string sprite, Color color)
    {
        var button = UIFactory.Button(panel.transform, name, position, new Vector2(700, 120), label, color);
        var image = (Image)button.targetGraphic!;
        image.sprite = world.Assets.LoadSprite(sprite);
        image.color = Color.white;
        image.type = ImageType.Sliced;
        var text = button.GetComponentInChildren<Text>()!;
        text.color = Color.white;
        text.bold = true;
        text.fontSize = 52;
        text.outlineColor = new Color(0, 0, 0, 0.35f);
        text.outlineWidth = 2;
        return button;
    }
}
