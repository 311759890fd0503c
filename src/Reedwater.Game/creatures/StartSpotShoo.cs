using System.Numerics;
using Reedwater.Engine.Core;
using Reedwater.Engine.Physics;

namespace AI;

/// <summary>
/// The duck coming back clears its starting spot: every beaver and the alligator within <see cref="Radius"/>
/// flees from it as from a quack (a beaver dives), so nothing lies in wait where the duck reappears. No quack
/// was heard, so no milestone counts these scares. Frogs are harmless and stay.
/// </summary>
public static class StartSpotShoo
{
    /// <summary>Farther off than this, even the chasing alligator needs longer than the safe moment after a return.</summary>
    public const float Radius = 5f;

    private static readonly string[] Tags = [CreatureNames.BeaverTag, CreatureNames.AlligatorTag];

    // One list serves every return (each thread runs its own engine); a shoo within a shoo makes its own.
    [ThreadStatic]
    private static List<SceneObject>? s_spare;

    /// <summary>Sends the creatures near <paramref name="spot"/> away from it; returns how many went.</summary>
    public static int Clear(GameEngine engine, Transform spot, float radius = Radius)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(spot);
        List<SceneObject> tagged = s_spare ?? new List<SceneObject>();
        s_spare = null;
        int sent = Shoo(spot, radius, engine, tagged);
        tagged.Clear();
        s_spare = tagged;
        return sent;
    }

    private static int Shoo(Transform spot, float radius, GameEngine engine, List<SceneObject> tagged)
    {
        int sent = 0;
        foreach (string tag in Tags)
        {
            tagged.Clear();
            engine.FindAllWithTag(tag, tagged);
            foreach (SceneObject part in tagged)
            {
                // The creature's tagged body sits right under its root, beside "AI" (as the quack finds it). One
                // already diving (its body switched off) or fleeing is on its way.
                if (part.Transform.Parent is not { } root || root.Find(CreatureNames.AI) is not { } ai
                    || part.GetComponent<Collider>() is not { Enabled: true } || !part.ActiveInHierarchy
                    || Vector3.Distance(root.Position with { Y = 0f }, spot.Position with { Y = 0f }) > radius)
                {
                    continue;
                }

                (IStateHandlerAI? handler, IState? scared) = ai.SceneObject.GetComponent<IStateHandlerAI>() switch
                {
                    StateHandlerBeaver beaver => (beaver, beaver.scared),
                    StateHandlerAlligator alligator => ((IStateHandlerAI?)alligator, (IState?)alligator.scared),
                    _ => (null, null),
                };
                if (handler is null || scared is null || handler.state == scared)
                {
                    continue;
                }

                ScaredAway scare = ai.Find(CreatureNames.Scare)!.SceneObject.GetComponent<ScaredAway>()!;
                scare.source = spot;
                scare.shooed = true;
                handler.ChangeState(scared);
                sent++;
            }
        }

        return sent;
    }
}
