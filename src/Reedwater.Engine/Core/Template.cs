namespace Reedwater.Engine.Core;

/// <summary>A named factory for one object tree: a "copy of the template" is a call of it.</summary>
public sealed record Template(string Name, Func<GameEngine, SceneObject> Build);
