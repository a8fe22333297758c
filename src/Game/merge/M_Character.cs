using CardRunner.Platform;

namespace CardRunner.Game;

/// <summary>One merge character: her portraits and illustrations per grade and the favour at which she is complete.</summary>
public sealed class M_Character
{
    public int charNo;
    public float maxFavor;
    /// <summary>Entry g is the portrait shown at grade g.</summary>
    public List<Sprite?> charImgList = new();
    /// <summary>Entry i is the illustration opened by the button of grade i.</summary>
    public List<Texture2D?> charIllustList = new();
    /// <summary>Shown over the portrait; not part of the model.</summary>
    public string charName = "";

    public float MaxFavor => maxFavor;
}
