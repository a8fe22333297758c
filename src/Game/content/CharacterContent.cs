namespace CardRunner.Game.Content;

/// <summary>A merge character: portrait and illustration per grade, background, and her item kinds (entry i is level i + 1).</summary>
public sealed record CharacterContent(
    int CharNo,
    string Name,
    float MaxFavor,
    string Portrait,
    IReadOnlyList<string> CharImgList,
    IReadOnlyList<string> CharIllustList,
    string Background,
    IReadOnlyList<ItemContent> ItemSet);
