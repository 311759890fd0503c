/// <summary>One level's progress: its nests, its tasks and the duck's stores.</summary>
[Serializable]
public class SceneData
{
    /// <summary>One record per nest, in the order of the nests' scene objects.</summary>
    public List<NestData> savedNests = new();

    public TasksProgression saveTasksProgression = new();

    public PlayerInventoryData savedInventoryData = new();
}
