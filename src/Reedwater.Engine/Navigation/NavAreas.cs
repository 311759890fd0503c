namespace Reedwater.Engine.Navigation;

/// <summary>
/// Navigation areas and their masks. Areas are numbered from 1, and area <c>n</c> is bit <c>n − 1</c> of a
/// mask: mask 1 is the first area only, mask 3 the first two, and −1 every area. What the areas stand for
/// is the game's to say (see <see cref="NavAreaNames"/>).
/// </summary>
public static class NavAreas
{
    /// <summary>The first area: what a walkable outline is made of unless told otherwise.</summary>
    public const int First = 1;

    /// <summary>The highest area number a mask can hold.</summary>
    public const int MaxArea = 32;

    /// <summary>The mask that lets every area through.</summary>
    public const int AllAreas = -1;

    /// <summary>The mask bit of one area.</summary>
    public static int Mask(int area)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(area, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(area, MaxArea);
        return 1 << (area - 1);
    }

    /// <summary>True when <paramref name="areaMask"/> lets <paramref name="area"/> through.</summary>
    public static bool Allows(int areaMask, int area) => (areaMask & (1 << (area - 1))) != 0;
}
