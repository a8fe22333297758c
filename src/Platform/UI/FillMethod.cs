/*
 * Picks the direction in which Image.DrawRegion cuts a Filled image; Radial360 comes back uncut.
 */
namespace CardRunner.Platform;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}
