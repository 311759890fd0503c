/*
 * Sets where a label's text starts across its rectangle.
 */
namespace Reedwater.Engine.UI;

public enum TextAlign
{
    Left,
    /// <summary>
    /// Text wider than the rectangle overhangs both sides equally.
    /// </summary>
    Center,
    Right,
}
