namespace Reedwater.Engine.Core;

/// <summary>A named factory for one object tree: a "copy of the template" is a call of it.</summary>
/// <remarks>
/// A reusable template's destroyed copies are kept aside and handed out again by
/// <see cref="GameEngine.Instantiate(Template, Transform?)"/>, started afresh: what play makes and throws away
/// over and over (peas, sticks) then costs nothing. Its components must be able to start afresh (see
/// <see cref="Component"/>); the first copy made tells if one cannot.
/// </remarks>
public sealed record Template(string Name, Func<GameEngine, SceneObject> Build)
{
    /// <summary>Destroyed copies come back as new ones instead of being built again.</summary>
    public bool Reusable { get; init; }
}
