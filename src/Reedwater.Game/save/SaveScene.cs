using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Game.Contract;

namespace LeavingScene.Save;

/// <summary>
/// Frames a level's save: at creation it makes sure the level has its record; when the level ends, after
/// every other write-back of the level, it records the completed level and the level left last, and has
/// the store write the save file, so a game that is killed later keeps what was played up to here.
/// </summary>
[ExecutionOrder(ExecutionOrders.LevelSave)]
[TeardownAfter(typeof(Behaviour))] // every other behaviour of the level: the task driver's completion and every write-back
public sealed class SaveScene : Behaviour
{
    private GameData _globalControl = null!;
    private int _sceneID;

    protected override void Awake()
    {
        _sceneID = Engine.Scenes.ActiveScene.BuildIndex;
        _globalControl = GlobalControl.Instance.savedGame;
        Log($"Scene index {_sceneID}");
        _globalControl.savedScenes[_sceneID] ??= new SceneData();
    }

    protected override void OnDestroy()
    {
        // Read afresh: after a restart the entry is the new, fresh record.
        if (_globalControl.savedScenes[_sceneID].saveTasksProgression.tasksAreCompleted && _globalControl.higherSceneCompletedID < _sceneID)
        {
            _globalControl.higherSceneCompletedID = _sceneID;
        }

        _globalControl.currentSceneID = _sceneID;
        GlobalControl.Instance?.SaveData();
    }
}
