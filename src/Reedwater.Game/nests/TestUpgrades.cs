// Not a test: the upgrade panel of a single nest, beside the level-wide Upgrades; no level builds it today, and it keeps the name the game has always given it.
using Reedwater.Engine.Core;

namespace Nest;

/// <summary>
/// The upgrade panel for a single nest: the same lines, prices and effects as <see cref="Upgrades"/>, with
/// the nest line raising the capacity of <see cref="nest"/> only. Each operation can apply several steps at
/// once, and without payment when it replays what was bought before.
/// </summary>
public sealed class TestUpgrades : UpgradePanel
{
    /// <summary>The nest whose egg store the nest line upgrades.</summary>
    public SceneObject nest = null!;

    private LayAndHatchEgg _layAndHatchEgg = null!;

    public void UpgradeDashCooldown(int step = 1, bool initialization = false)
    {
        Log($"step {step}");
        Log($"_dashStep {StepOf(Kind.Dash)}");
        Run(Kind.Dash, step, initialization, () => Log($"in for i, step = {step}"));
    }

    public void UpgradeBeakCapacity(int step = 1, bool initialization = false) => Run(Kind.Beak, step, initialization);

    public void UpgradeDuckSpeed(int step = 1, bool initialization = false) => Run(Kind.Speed, step, initialization);

    public void UpgradeScareChance(int step = 1, bool initialization = false) => Run(Kind.Scare, step, initialization);

    public void UpgradeNestCapacity(int step = 1, bool initialization = false) => Run(Kind.Nest, step, initialization);

    protected override void FindNests() => _layAndHatchEgg = nest.GetComponent<LayAndHatchEgg>()!;

    protected override void AddNestCapacity(int value) => _layAndHatchEgg.maxEggsInNest += value;

    protected override void Replay(Kind kind, int purchases)
    {
        int times = Replayable(kind, purchases);
        switch (kind)
        {
            case Kind.Dash:
                UpgradeDashCooldown(times, initialization: true);
                break;
            case Kind.Beak:
                UpgradeBeakCapacity(times, initialization: true);
                break;
            case Kind.Speed:
                UpgradeDuckSpeed(times, initialization: true);
                break;
            case Kind.Scare:
                UpgradeScareChance(times, initialization: true);
                break;
            default:
                UpgradeNestCapacity(times, initialization: true);
                break;
        }
    }

    private void Run(Kind kind, int step, bool initialization, Action? perChange = null)
    {
        if (!initialization)
        {
            Pay(kind);
        }

        for (int i = 0; i < step; i++)
        {
            perChange?.Invoke();
            Change(kind);
        }

        ShowPrice(kind);
        if (!initialization)
        {
            Keep();
        }
    }
}
