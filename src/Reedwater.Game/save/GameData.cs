/// <summary>The root of everything a game has achieved; the shared store holds it for the whole run.</summary>
[Serializable]
public class GameData
{
    /// <summary>Build index of the highest level whose tasks are done; 0 while none is.</summary>
    public int higherSceneCompletedID;

    /// <summary>Build index of the level scene left last.</summary>
    public int currentSceneID;

    public UpgradesProgression savedUpgradesProgression = new();

    public MillstonesData savedMillstonesData = new();

    /// <summary>One entry per scene of the build, by build index. Null until the store's start-up builds it.</summary>
    public SceneData[] savedScenes = null!;
}
