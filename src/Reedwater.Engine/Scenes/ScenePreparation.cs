using Reedwater.Engine.Core;

namespace Reedwater.Engine.Scenes;

/// <summary>
/// The stages of a scene load, in order: build (the builders make the scene's objects), prepare (the work the
/// builders declared runs: copies made ahead, room reserved, lookups made), create (every creation call), and
/// then, with the next frame, start (the first-frame calls, before the first frame tick).
/// </summary>
public enum LoadStage
{
    /// <summary>No scene is being loaded.</summary>
    None,

    /// <summary>The builders are making the scene's objects; no creation call has run.</summary>
    Build,

    /// <summary>The work the builders declared runs, in the order declared; still no creation call.</summary>
    Prepare,

    /// <summary>The scene's objects get their creation calls.</summary>
    Create,
}

/// <summary>Runs one scene load through its stages and keeps the work the builders declare for the prepare stage.</summary>
internal sealed class ScenePreparation
{
    private readonly List<Action<GameEngine>> _work = new();

    public LoadStage Stage { get; private set; }

    /// <summary>Work to run in the prepare stage of the load in progress; declared while building or preparing.</summary>
    public void Declare(Action<GameEngine> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (Stage is not (LoadStage.Build or LoadStage.Prepare))
        {
            throw new InvalidOperationException($"Work for a scene's prepare stage can only be declared while the scene is built (now: {Stage})");
        }

        _work.Add(work);
    }

    /// <summary>
    /// Build, then prepare (work declared while preparing runs in the same stage, after what came before it), then
    /// create. The creation calls run even when building or preparing fails, as a load always ends its batch.
    /// </summary>
    public void Load(GameEngine engine, Action<GameEngine> build, Action create)
    {
        if (Stage != LoadStage.None)
        {
            throw new InvalidOperationException($"A scene cannot be loaded while another is loading (now: {Stage})");
        }

        try
        {
            Stage = LoadStage.Build;
            build(engine);
            Stage = LoadStage.Prepare;
            for (int i = 0; i < _work.Count; i++)
            {
                _work[i](engine);
            }
        }
        finally
        {
            _work.Clear();
            Stage = LoadStage.Create;
            try
            {
                create();
            }
            finally
            {
                Stage = LoadStage.None;
            }
        }
    }
}
