using System.Text.Json;

namespace Arrowsong.Engine.Storage;

/// <summary>
/// The strings of JSON a player wrote. An escape such as "\ud800" (half of a surrogate pair) is valid JSON but
/// no text: the parser accepts it and reading the string then throws, so files from outside read them here.
/// </summary>
public static class JsonText
{
    /// <summary>The element's string; null when it is no string, or one that does not decode to text.</summary>
    public static string? StringOf(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.String) return null;
        try { return element.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>
    /// What is wrong with the names of the element's objects, at any depth ("" when nothing): looking a property up
    /// by name reads the names before it, so one name that is no text makes every look-up in its object throw.
    /// </summary>
    public static string NameProblem(JsonElement element) => NameProblem(element, "");

    private static string NameProblem(JsonElement element, string where)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
                if (NameProblem(item, where) is { Length: > 0 } problem) return problem;
        }
        else if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in element.EnumerateObject())
            {
                if (NameOf(property) is not { } name)
                    return (where.Length == 0 ? "a name" : $"a name in '{where}'") + " is not valid text (it holds half of a surrogate pair)";
                if (NameProblem(property.Value, where.Length == 0 ? name : where + "." + name) is { Length: > 0 } problem) return problem;
            }
        }
        return "";
    }

    /// <summary>The property's name; null when it does not decode to text.</summary>
    public static string? NameOf(JsonProperty property)
    {
        try { return property.Name; }
        catch (InvalidOperationException) { return null; }
    }
}
