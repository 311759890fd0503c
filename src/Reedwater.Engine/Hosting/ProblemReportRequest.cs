using Reedwater.Engine.Core;

namespace Reedwater.Engine.Hosting;

/// <summary>The player's wish to send a problem report (the pause menu's button), which the host that keeps the reports answers after the frame.</summary>
public sealed class ProblemReportRequest
{
    public bool Pending { get; private set; }

    public void Request() => Pending = true;

    /// <summary>True once per request.</summary>
    public bool Take()
    {
        bool pending = Pending;
        Pending = false;
        return pending;
    }
}

public static class ProblemReportExtensions
{
    /// <summary>The engine's report request, made on first use.</summary>
    public static ProblemReportRequest ProblemReports(this GameEngine engine) => engine.Service<ProblemReportRequest>();
}
