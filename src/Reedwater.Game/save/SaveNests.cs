using Controllers;
using Nest;
using Reedwater.Engine.Core;
using Reedwater.Game.Contract;

namespace LeavingScene.Save;

/// <summary>
/// Binds every nest of the level to its saved record before anything reads one: child i of the nests'
/// parent uses entry i of the level's nest list, so the children's order is part of the saved state.
/// </summary>
[ExecutionOrder(ExecutionOrders.NestBinding)]
public sealed class SaveNests : Behaviour
{
    private List<NestData>? _savedNests;
    private int _numberOfNests;

    protected override void Start()
    {
        _savedNests = GlobalControl.Instance.savedGame.savedScenes[Engine.Scenes.ActiveScene.BuildIndex].savedNests;
        _numberOfNests = Transform.ChildCount;

        // Also when the list is shorter than the level (the level gained a nest since the save): fresh records for the rest.
        while (_savedNests.Count < _numberOfNests)
        {
            _savedNests.Add(new NestData());
        }

        for (int i = 0; i < _numberOfNests; i++)
        {
            Nest(i).nestDataToSave = _savedNests[i];
        }
    }

    protected override void OnDestroy()
    {
        if (_savedNests is null)
        {
            return;
        }

        for (int i = 0; i < _numberOfNests; i++)
        {
            _savedNests[i] = Nest(i).nestDataToSave;
        }
    }

    private NestBuilding Nest(int i) => Transform.GetChild(i).SceneObject.GetComponent<NestBuilding>()!;
}
