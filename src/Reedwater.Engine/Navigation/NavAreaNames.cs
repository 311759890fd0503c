namespace Reedwater.Engine.Navigation;

/// <summary>
/// The names a game gives its navigation areas, for views and messages. The engine knows areas by number
/// only; the game declares what each number means.
/// </summary>
public sealed class NavAreaNames
{
    private readonly string?[] _names = new string?[NavAreas.MaxArea + 1];

    /// <summary>Names <paramref name="area"/>; naming it again with the same name is fine, with another an error.</summary>
    public void Define(int area, string name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(area, NavAreas.First);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(area, NavAreas.MaxArea);
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_names[area] is { } known && known != name)
        {
            throw new InvalidOperationException($"Navigation area {area} is already named '{known}', not '{name}'");
        }

        for (int other = NavAreas.First; other <= NavAreas.MaxArea; other++)
        {
            if (other != area && _names[other] == name)
            {
                throw new InvalidOperationException($"'{name}' already names navigation area {other}");
            }
        }

        _names[area] = name;
    }

    /// <summary>The area's name, or "area N" for one the game has not named.</summary>
    public string NameOf(int area) => area >= NavAreas.First && area <= NavAreas.MaxArea && _names[area] is { } name ? name : $"area {area}";

    /// <summary>The number of the area called <paramref name="name"/>.</summary>
    public int AreaNamed(string name)
    {
        for (int area = NavAreas.First; area <= NavAreas.MaxArea; area++)
        {
            if (_names[area] == name)
            {
                return area;
            }
        }

        throw new KeyNotFoundException($"No navigation area is named '{name}'");
    }

    /// <summary>The named areas, lowest number first.</summary>
    public IEnumerable<(int Area, string Name)> Defined
    {
        get
        {
            for (int area = NavAreas.First; area <= NavAreas.MaxArea; area++)
            {
                if (_names[area] is { } name)
                {
                    yield return (area, name);
                }
            }
        }
    }
}
