using Arrowsong.Content.Generator;

namespace Arrowsong.Tests.Match;

/// <summary>The built-in song content as the generator makes it on first start, in a temporary folder for one test class.</summary>
public sealed class GeneratedContent : IDisposable
{
    public GeneratedContent()
    {
        Folder = Path.Combine(Path.GetTempPath(), "arrowsong-tests", "generated-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(Folder, "content");
        Summary = ContentBuilder.Build(Content, new ContentBuildOptions());
    }

    public string Folder { get; }
    public string Content { get; }
    public ContentBuildSummary Summary { get; }

    /// <summary>A fresh player's data folder inside the fixture's folder.</summary>
    public string NewDataFolder()
    {
        string data = Path.Combine(Folder, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        return data;
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
