using Reedwater.Engine.Maths;
using Reedwater.Engine.UI;
using Reedwater.Game.Tests.Duck;
using UI;

namespace Reedwater.Game.Tests.Menus;

/// <summary>
/// The dash's cooldown and the quack's heat must read for players who see colours differently: the line at
/// each gauge's level has to stand out from the face around it and from the gauge's own fill, under the three
/// common colour-vision deficiencies as well as normal sight.
/// </summary>
public class GaugeColourVisionTests
{
    // Full-severity simulations of protan, deutan and tritan vision, applied to linear light (Machado, Oliveira
    // and Fernandes 2009), with normal sight for comparison.
    public static TheoryData<string> Visions => new() { "normal", "protan", "deutan", "tritan" };

    private static readonly Dictionary<string, double[,]> Matrices = new()
    {
        ["normal"] = new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        ["protan"] = new double[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        ["deutan"] = new double[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        ["tritan"] = new double[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    };

    [Theory]
    [MemberData(nameof(Visions))]
    public void Each_gauge_s_level_line_stands_out_from_its_face_and_its_fill(string vision)
    {
        using var game = new GameHarness();
        DashQuackRig rig = DashQuackRig.Open(game);

        foreach ((string name, Button face, Image gauge) in new[] { ("dash", rig.DashFace, rig.DashGauge), ("quack", rig.QuackFace, rig.HeatGauge) })
        {
            // The face as drawn (its own opacity is near whole), the fill laid over it by its opacity.
            Color faceColor = face.Color with { A = 1f };
            Color fill = Color.Lerp(faceColor, gauge.Color with { A = 1f }, gauge.Color.A);
            Color edge = Color.Lerp(faceColor, gauge.EdgeColor with { A = 1f }, gauge.EdgeColor.A);

            double onFace = Contrast(edge, faceColor, Matrices[vision]);
            double onFill = Contrast(edge, fill, Matrices[vision]);
            Assert.True(onFace >= 3.0, $"{name} edge on its face, {vision}: {onFace:0.00}");
            Assert.True(onFill >= 3.0, $"{name} edge on its fill, {vision}: {onFill:0.00}");
        }
    }

    private static double Contrast(Color a, Color b, double[,] m)
    {
        double la = Luminance(a, m), lb = Luminance(b, m);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c, double[,] m)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double sr = Math.Clamp(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b, 0, 1);
        double sg = Math.Clamp(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b, 0, 1);
        double sb = Math.Clamp(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b, 0, 1);
        return 0.2126 * sr + 0.7152 * sg + 0.0722 * sb;
    }

    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
}
