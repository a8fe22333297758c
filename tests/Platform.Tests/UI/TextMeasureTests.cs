/*
 * Gives the same label to a world with a TextMeasure function and to one without, and compares the
 * preferred sizes.
 */
using System.Numerics;

namespace CardRunner.Platform.Tests.UI;

/// <summary>A text is measured by its own world's measure; a world with none estimates.</summary>
public class TextMeasureTests
{
    [Fact]
    public void Each_world_measures_its_texts_with_its_own_measure()
    {
        // Ten units per character whatever the font size, so "abcd" is 40 wide, unlike the
        // estimate.
        var measured = new World { TextMeasure = (s, size, bold) => new Vector2(s.Length * 10, size) };
        var plain = new World();
        var a = UIFactory.Text(UIFactory.Canvas(measured, "Canvas").transform, "Label", "abcd", 40, Vector2.Zero, new Vector2(100, 50));
        var b = UIFactory.Text(UIFactory.Canvas(plain, "Canvas").transform, "Label", "abcd", 40, Vector2.Zero, new Vector2(100, 50));

        Assert.Equal(new Vector2(40, 40), a.preferredSize);
        // The estimate takes 0.55 of the font size per character, here 88 by 40.
        Assert.Equal(new Vector2(4 * 40 * 0.55f, 40), b.preferredSize);
    }
}
