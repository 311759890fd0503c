namespace Reedwater.Engine.Analytics;

/// <summary>Custom events and the standard level events, handed to the sinks.</summary>
public sealed class AnalyticsService
{
    internal AnalyticsService(Core.GameEngine engine)
    {
        Engine = engine;
    }

    internal Core.GameEngine Engine { get; }
}
