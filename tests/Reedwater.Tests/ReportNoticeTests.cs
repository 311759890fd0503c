using System.Numerics;
using Reedwater.Engine.UI;
using UI;

namespace Reedwater.Tests;

public class ReportNoticeTests
{
    // Columns: window width and height, the controls' scale. The line is as wide as a long report path makes it.
    [Theory]
    [InlineData(1280f, 720f, 1f)]
    [InlineData(1920f, 1080f, 1.5f)]
    public void In_play_the_saved_line_sits_under_the_counters_clear_of_the_thought_at_the_foot_and_otherwise_at_the_foot(float width, float height, float scale)
    {
        var screen = new Vector2(width, height);
        var text = new Vector2(1060f * scale, 24f * scale);

        // The duck's thought fills the play's foot: the line goes under the counters and the nest bar.
        Rect inPlay = ReportNotice.Box(screen, scale, text, ReportNotice.UnderCounters * scale);
        float thoughtTop = height - (AdviceDock.PlayLift + AdviceDock.PlayHeight) * scale;
        Assert.True(inPlay.Y >= 150f * scale, $"over the counters: {inPlay}");
        Assert.True(inPlay.Y + inPlay.Height < thoughtTop, $"over the thought: {inPlay}");

        // Nothing there (the pause menu, the nest menu): the foot, below the pause menu's buttons, inside the window.
        Rect atFoot = ReportNotice.Box(screen, scale, text, null);
        Assert.Equal(height - 8f * scale, atFoot.Y + atFoot.Height, 3);
        Assert.Equal(width / 2f, atFoot.X + atFoot.Width / 2f, 3);
        Assert.True(atFoot.X >= 0f && atFoot.X + atFoot.Width <= width);
    }
}
