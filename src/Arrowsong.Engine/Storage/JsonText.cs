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

    /// <summary>The property's name; null when it does not decode to text.</summary>
    public static string? NameOf(JsonProperty property)
    {
        try { return property.Name; }
        catch (InvalidOperationException) { return null; }
    }
}
