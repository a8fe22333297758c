/*
 * Selects how an Image is drawn; only Filled lets fillAmount cut DrawRegion's result.
 */
namespace CardRunner.Platform;

public enum ImageType
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}
