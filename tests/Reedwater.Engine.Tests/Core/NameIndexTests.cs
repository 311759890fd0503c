using System.Numerics;
using Reedwater.Engine.Core;

namespace Reedwater.Engine.Tests.Core;

public class NameIndexTests
{
    private static readonly string[] Names = ["Duck", "Stick", "Spots", "Lodge"];
    private static readonly string[] Tags = ["Untagged", "Player", "Stick"];

    // A reusable copy, so that set-aside and reused objects are in the mix.
    private static readonly Template Pea = new("Pea", e =>
    {
        var pea = new SceneObject(e, "Stick") { Tag = "Stick" };
        pea.AddChild("Spots");
        return pea;
    })
    { Reusable = true };

    // A pond changed at random, frame after frame: objects made (some reused copies), renamed, retagged,
    // moved under another parent, switched off and on, kept across loads, destroyed, and scenes loaded.
    // After every change the indexed lookups give exactly what a walk of the scenes gives, for every name and
    // tag (every tagged object too, in the walk's order), also while several objects share one and some are
    // waiting for removal.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Lookups_by_name_and_tag_find_what_a_walk_of_the_scenes_finds(int seed)
    {
        var random = new Random(seed);
        var w = new World();
        w.Engine.Scenes.Add(new Reedwater.Engine.Scenes.SceneDefinition("Next", _ => { }));
        w.Open(_ => { });
        var made = new List<SceneObject>();
        List<SceneObject> walked = [], indexed = [];
        for (int step = 0; step < 1500; step++)
        {
            List<SceneObject> alive = made.Where(o => !o.IsDestroyed && o.Transform.Root.SceneObject.RootOf is not null).ToList();
            SceneObject? any = alive.Count > 0 ? alive[random.Next(alive.Count)] : null;
            switch (random.Next(12))
            {
                case 0 or 1:
                    made.Add(new SceneObject(w.Engine, Names[random.Next(Names.Length)], any is not null && random.Next(2) == 0 ? any.Transform : null));
                    break;
                case 2:
                    made.Add(w.Engine.Instantiate(Pea, Vector3.Zero, Quaternion.Identity, any?.Transform));
                    break;
                case 3 when any is not null:
                    any.Name = Names[random.Next(Names.Length)];
                    break;
                case 4 when any is not null:
                    any.Tag = Tags[random.Next(Tags.Length)];
                    break;
                case 5 when any is not null:
                    SceneObject? to = alive[random.Next(alive.Count)];
                    if (to != any && !IsBelow(to, any))
                    {
                        any.Transform.SetParent(random.Next(4) == 0 ? null : to.Transform);
                    }

                    break;
                case 6 when any is not null:
                    any.SetActive(!any.ActiveSelf);
                    break;
                case 7 when any is not null:
                    w.Engine.Destroy(any);
                    break;
                case 8 when any is not null && any.Transform.Parent is null && random.Next(4) == 0:
                    w.Engine.DontDestroyOnLoad(any);
                    break;
                case 9 when random.Next(40) == 0:
                    w.Engine.Scenes.LoadScene(random.Next(2) == 0 ? "Next" : "Test");
                    break;
                default:
                    w.Step();
                    break;
            }

            foreach (string name in Names)
            {
                Assert.Same(SceneQueries.FindFirst(w.Engine.Scenes, name, byTag: false), w.Engine.Find(name));
            }

            foreach (string tag in Tags)
            {
                Assert.Same(SceneQueries.FindFirst(w.Engine.Scenes, tag, byTag: true), w.Engine.FindWithTag(tag));
                walked.Clear();
                indexed.Clear();
                SceneQueries.CollectTagged(w.Engine.Scenes, tag, walked);
                w.Engine.FindAllWithTag(tag, indexed);
                Assert.Equal(walked, indexed);
            }
        }
    }

    private static bool IsBelow(SceneObject obj, SceneObject ancestor)
    {
        for (Transform? t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
