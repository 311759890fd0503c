using Reedwater.Engine.Particles;

namespace Reedwater.Engine.Animation;

/// <summary>Advances clip players and particle effects once per frame in game time (nothing moves while the time scale is 0).</summary>
public sealed class AnimationSystem
{
    private readonly List<ClipPlayer> _players = new();
    private readonly List<ParticleEffect> _effects = new();

    // Only the players that play, in attach order: a scene of props holds thousands of idle ones.
    private readonly List<ClipPlayer> _awake = new(64);
    private long _lastAttached = long.MinValue;
    private int _walkIndex = -1;
    private int _removedPlayers;
    private int _removedEffects;

    internal AnimationSystem(Core.GameEngine engine)
    {
        Engine = engine;
    }

    internal Core.GameEngine Engine { get; }

    /// <summary>Every particle effect attached in this engine, for the renderer; removed ones may linger until the next update (they are marked destroyed).</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => _effects;

    internal void Add(ClipPlayer player)
    {
        _players.Add(player);
        _lastAttached = Math.Max(_lastAttached, player.Serial);
    }

    internal void Wake(ClipPlayer player)
    {
        if (player.Awake)
        {
            return;
        }

        player.Awake = true;
        int index = FirstFrom(player.Serial);
        _awake.Insert(index, player);
        if (index <= _walkIndex)
        {
            _walkIndex++;
        }
    }

    internal void Add(ParticleEffect effect) => _effects.Add(effect);

    /// <summary>A player returned to the pool with its copy leaves the players that play (it gets a new number when it comes back).</summary>
    internal void Sleep(ClipPlayer player)
    {
        if (!player.Awake)
        {
            return;
        }

        player.Awake = false;
        int index = IndexOfAwake(player);
        _awake.RemoveAt(index);
        if (index <= _walkIndex)
        {
            _walkIndex--;
        }
    }

    /// <summary>A reused player with its new number: attached last, as a new one would be.</summary>
    internal void Reattach(ClipPlayer player) => _lastAttached = Math.Max(_lastAttached, player.Serial);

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

        // New players and effects made by clip events start moving next frame; one started by an event of an
        // earlier player moves this frame, as it would in attach order.
        long attachedBefore = _lastAttached;
        try
        {
            for (_walkIndex = 0; _walkIndex < _awake.Count; _walkIndex++)
            {
                ClipPlayer player = _awake[_walkIndex];
                if (player.Serial > attachedBefore)
                {
                    break;
                }

                player.Advance(dt);
                if (!player.IsPlaying || player.IsRemoved)
                {
                    player.Awake = false;
                    _awake.RemoveAt(_walkIndex);
                    _walkIndex--;
                }
            }
        }
        finally
        {
            _walkIndex = -1;
        }

        int effects = _effects.Count;
        for (int i = 0; i < effects; i++)
        {
            _effects[i].Advance(dt);
        }
    }

    // Searched by hand: the platform's list searches make their comparer the first time they run, which can be
    // deep into play (the first stick a duck picks up), and that first time would allocate.
    private int FirstFrom(long serial)
    {
        int low = 0, high = _awake.Count;
        while (low < high)
        {
            int middle = low + ((high - low) >> 1);
            if (_awake[middle].Serial < serial)
            {
                low = middle + 1;
            }
            else
            {
                high = middle;
            }
        }

        return low;
    }

    private int IndexOfAwake(ClipPlayer player)
    {
        for (int i = 0; i < _awake.Count; i++)
        {
            if (ReferenceEquals(_awake[i], player))
            {
                return i;
            }
        }

        return -1;
    }
}
