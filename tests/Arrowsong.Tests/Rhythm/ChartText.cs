namespace Arrowsong.Tests.Rhythm;

/// <summary>Builds small chart texts: sections of entries written as JSON arrays.</summary>
internal static class ChartText
{
    public static string Chart(params string[] sections) => "{\"song\":{\"notes\":[" + string.Join(",", sections) + "]}}";

    public static string Section(bool mustHit, params string[] entries) =>
        "{\"mustHitSection\":" + (mustHit ? "true" : "false") + ",\"lengthInStep\":16,\"sectionNotes\":[" + string.Join(",", entries) + "]}";
}
