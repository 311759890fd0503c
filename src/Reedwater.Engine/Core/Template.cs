namespace Reedwater.Engine.Core;

/// <summary>A named factory for one object tree: a "copy of the template" is a call of it.</summary>
/// <remarks>
/// A reusable template's destroyed copies are returned to a pool and rented out again by
/// <see cref="GameEngine.Instantiate(Template, Transform?)"/>, reset: what play makes and throws away
/// over and over (pick-ups, props) then costs nothing. Its components must be able to be reset (see
/// <see cref="Component"/>); the first copy made tells if one cannot.
/// </remarks>
public sealed record Template(string Name, Func<GameEngine, SceneObject> Build)
{
    /// <summary>Destroyed copies come back as new ones instead of being built again.</summary>
    public bool Reusable { get; init; }
}
