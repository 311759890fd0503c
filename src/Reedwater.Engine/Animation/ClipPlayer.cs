using Reedwater.Engine.Core;

namespace Reedwater.Engine.Animation;

/// <summary>
/// The simple clip player: plays one clip on its object in game time (it halts while the time scale is 0,
/// and while its object is inactive). When the playhead passes an event's time, the event's method runs on
/// every behaviour of the object that has it; several events passed in one long frame run in time order.
/// </summary>
public sealed class ClipPlayer : Component
{
    private int _nextEvent;
    private int _playCount;

    public AnimationClip? Clip { get; set; }

    public bool IsPlaying { get; private set; }

    /// <summary>The playhead in seconds from the clip's start.</summary>
    public float Time { get; private set; }

    /// <summary>Playback rate; 1 is the clip's own pace.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays the clip from its start, posing the object at once. Without a clip it does nothing.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        _playCount++;
        Time = 0f;
        _nextEvent = 0;
        IsPlaying = true;
        Engine.Animation.Wake(this);
        Clip.Sample(Transform, 0f);
    }

    public void Play(AnimationClip clip)
    {
        Clip = clip;
        Play();
    }

    /// <summary>Stops where the playhead is; the object keeps its last pose.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>On the animation system's list of players to advance; it leaves once stopped.</summary>
    [field: KeptOnReuse("the animation system's own bookkeeping: it puts the player back on its lists when the copy is reset")]
    internal bool Awake { get; set; }

    protected internal override void OnAttached() => Engine.Animation.Add(this);

    protected internal override void OnRemoved() => Engine.Animation.Remove(this);

    protected internal override bool CanResetForReuse => true;

    protected internal override void OnReturnedToPool()
    {
        IsPlaying = false;
        Engine.Animation.Sleep(this);
    }

    // Its number is new now: it counts as attached last, as a new player would.
    protected internal override void OnReused(Component asMade)
    {
        Engine.Animation.Reattach(this);
        if (IsPlaying)
        {
            Engine.Animation.Wake(this);
        }
    }

    internal void Advance(float deltaTime)
    {
        if (!IsPlaying || deltaTime <= 0f || IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        AnimationClip? clip = Clip;
        if (clip is null)
        {
            IsPlaying = false;
            return;
        }

        int play = _playCount;
        float time = Time + deltaTime * Speed;

        // A looping clip may wrap more than once in a long frame; each lap's events run.
        for (int lap = 0; lap < 64; lap++)
        {
            if (time < clip.Length || (clip.Loop && clip.Length <= 0f))
            {
                Time = time;
                clip.Sample(Transform, time);
                FireEvents(clip, time, play);
                return;
            }

            if (!clip.Loop)
            {
                Time = clip.Length;
                clip.Sample(Transform, clip.Length);
                if (FireEvents(clip, clip.Length, play))
                {
                    IsPlaying = false;
                }

                return;
            }

            if (!FireEvents(clip, clip.Length, play))
            {
                return;
            }

            time -= clip.Length;
            _nextEvent = 0;
        }

        Time = time % clip.Length;
        clip.Sample(Transform, Time);
    }

    // Runs the events up to and including `until`; false when one of them restarted, stopped or destroyed the player.
    private bool FireEvents(AnimationClip clip, float until, int play)
    {
        ClipEventList events = clip.Events;
        while (_nextEvent < events.Count && events[_nextEvent].Time <= until)
        {
            ClipEvent e = events[_nextEvent++];
            Send(e, clip);
            if (!StillOn(play))
            {
                return false;
            }
        }

        return StillOn(play);
    }

    private bool StillOn(int play) => play == _playCount && IsPlaying && !IsDestroyed;

    private void Send(ClipEvent e, AnimationClip clip)
    {
        GameEngine engine = Engine;
        bool received = false;
        IReadOnlyList<Component> components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed || b.Stage == Lifecycle.Attached)
            {
                continue;
            }

            MethodCaller? method = DelayedCallRunner.FindMethod(b.GetType(), e.MethodName);
            if (method is null)
            {
                continue;
            }

            received = true;
            try
            {
                method.Call(b);
            }
            catch (Exception ex) when (!engine.RethrowExceptions)
            {
                engine.Report(b, e.MethodName, ex);
            }
        }

        if (!received)
        {
            engine.Log.Write($"Clip event '{e.MethodName}' of clip '{clip.Name}' on '{SceneObject.Name}' has no receiver");
        }
    }
}
