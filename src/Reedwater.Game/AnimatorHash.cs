namespace Reedwater.Game;

/// <summary>Animation parameters are addressed by a hash of their name: FNV-1a over the name's UTF-16 units.</summary>
public static class AnimatorHash
{
    public static int Of(string name)
    {
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ c) * 16777619;
        }

        return unchecked((int)hash);
    }
}
