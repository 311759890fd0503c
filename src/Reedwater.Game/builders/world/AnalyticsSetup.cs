using Reedwater.Engine.Core;

namespace Analytics;

/// <summary>The analytics objects a scene carries, found by the rest of the game under these names.</summary>
public static class AnalyticsSetup
{
    public const string AnalyticsObject = "Analytics";
    public const string NestAnalyticsObject = "NestAnalytics";

    /// <summary>
    /// The statistics collector and the nest reporter of a level. Both objects stay active so they can be
    /// found by name; the nest reporter therefore sends "NestMenuOpened" as the level begins.
    /// </summary>
    public static void AddToLevel(GameEngine engine)
    {
        new SceneObject(engine, AnalyticsObject).AddComponent<TutorialAnalytics>();
        new SceneObject(engine, NestAnalyticsObject).AddComponent<NestAnalytics>();
    }

    public static void AddToStartMenu(GameEngine engine)
    {
        var analytics = new SceneObject(engine, AnalyticsObject);
        analytics.AddComponent<StartMenuAnalytics>();
        analytics.AddComponent<MenuAnalytics>();
    }
}
