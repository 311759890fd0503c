using Reedwater.Engine.Core;
using Reedwater.Engine.Scenes;

namespace Analytics;

/// <summary>Reports the start menu as a level start of its own.</summary>
public sealed class StartMenuAnalytics : Behaviour
{
    private Scene _thisScene = null!;

    protected override void Awake()
    {
        _thisScene = Engine.Scenes.ActiveScene;
        Engine.Analytics.LevelStart(_thisScene.Name, _thisScene.BuildIndex);
    }
}

/// <summary>Sits in the menus and reports nothing.</summary>
public sealed class MenuAnalytics : Behaviour
{
}
