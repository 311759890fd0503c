namespace Reedwater.Engine.Animation;

/// <summary>Advances clip players and particle effects once per frame in game time (nothing moves while the time scale is 0).</summary>
public sealed class AnimationSystem
{
    private readonly List<ClipPlayer> _players = new();
    private readonly List<ParticleEffect> _effects = new();
    private int _removedPlayers;
    private int _removedEffects;

    internal AnimationSystem(Core.GameEngine engine)
    {
        Engine = engine;
    }

    internal Core.GameEngine Engine { get; }

    /// <summary>Every particle effect attached in this engine, for the renderer; removed ones may linger until the next update (they are marked destroyed).</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => _effects;

    internal void Add(ClipPlayer player) => _players.Add(player);

    internal void Add(ParticleEffect effect) => _effects.Add(effect);

    // Removal is only marked here: it may happen while the lists are being walked (a clip event that loads a scene).
    internal void Remove(ClipPlayer player) => _removedPlayers++;

    internal void Remove(ParticleEffect effect) => _removedEffects++;

    internal void Update()
    {
        if (_removedPlayers > 0)
        {
            _players.RemoveAll(static p => p.IsRemoved);
            _removedPlayers = 0;
        }

        if (_removedEffects > 0)
        {
            _effects.RemoveAll(static e => e.IsRemoved);
            _removedEffects = 0;
        }

        float dt = Engine.Time.FrameDeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        // New players and effects made by clip events start moving next frame.
        int players = _players.Count;
        for (int i = 0; i < players; i++)
        {
            _players[i].Advance(dt);
        }

        int effects = _effects.Count;
        for (int i = 0; i < effects; i++)
        {
            _effects[i].Advance(dt);
        }
    }
}
