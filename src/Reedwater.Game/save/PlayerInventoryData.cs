/// <summary>The duck's energy and ducklings in one level; a first visit starts with none of either.</summary>
[Serializable]
public class PlayerInventoryData
{
    public int ducklings;

    public float energy;
}
