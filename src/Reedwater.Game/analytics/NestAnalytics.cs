using Reedwater.Engine.Core;
using Reedwater.Engine.Scenes;

namespace Analytics;

/// <summary>Reports the nest menu being opened and the eggs laid and hatched, each with the level it happened in.</summary>
public sealed class NestAnalytics : Behaviour
{
    private Scene _thisScene = null!;

    public void LayEgg() => Engine.Analytics.CustomEvent("LayEgg", new Dictionary<string, object> { ["level"] = _thisScene });

    /// <summary><paramref name="eggs"/>: how many eggs the hatch turned into ducklings.</summary>
    public void HashEggs(int eggs) => Engine.Analytics.CustomEvent("HashEggs", new Dictionary<string, object>
    {
        ["level"] = _thisScene,
        ["eggs"] = eggs,
    });

    protected override void Start()
    {
        _thisScene = Engine.Scenes.ActiveScene;
        Engine.Analytics.CustomEvent("NestMenuOpened", new Dictionary<string, object> { ["level"] = _thisScene });
    }
}
