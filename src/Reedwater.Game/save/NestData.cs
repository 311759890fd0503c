/// <summary>A nest's live state while its level runs, and its saved entry afterwards: the same object.</summary>
[Serializable]
public class NestData
{
    public bool nestIsFinished;

    public int numberOfSticks;

    public int eggs;
}
