using Reedwater.Engine.Core;
using Reedwater.Game;

namespace Controllers;

/// <summary>
/// The duck's animation parameters until the engine has an animation controller: booleans by name hash,
/// for the model and the tests to read.
/// </summary>
public sealed class DuckAnimatorState : Component
{
    private static readonly int IsSwimmingHash = AnimatorHash.Of("IsSwimming");

    private readonly Dictionary<int, bool> _bools = new();

    public bool IsSwimming => GetBool(IsSwimmingHash);

    public void SetBool(int hash, bool value) => _bools[hash] = value;

    public bool GetBool(int hash) => _bools.TryGetValue(hash, out bool value) && value;
}
