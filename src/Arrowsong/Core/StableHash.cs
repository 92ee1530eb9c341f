namespace Arrowsong.Core;

/// <summary>A hash of a text that is the same in every run and on every machine (FNV-1a over UTF-16 units).</summary>
public static class StableHash
{
    public static uint Of(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            h ^= c;
            h *= 16777619;
        }
        return h;
    }
}
