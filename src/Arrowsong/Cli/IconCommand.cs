/*
 * Encodes the whole image in memory before touching the disk, so a path the encoder rejects leaves
 * no folder or file behind; the expected failures become one error line and status 1.
 */
using System.CommandLine;
using Arrowsong.Match.Art;

namespace Arrowsong.Cli;

/// <summary><c>icon --out FILE</c>: writes the game's icon as .png, .ico or .icns (the release builds take it from here).</summary>
public static class IconCommand
{
    public static Command Create()
    {
        var output = new Option<string>("--out") { Description = "The file to write: .png (256×256), .ico or .icns", Required = true };
        var command = new Command("icon", "Write the game's icon as a PNG, Windows or macOS icon file") { output };
        command.SetAction(r =>
        {
            string path = r.GetValue(output)!;
            try
            {
                var bytes = AppIcon.Encode(path);
                // The full path gives a bare name such as icon.png the current directory as its
                // folder; a root path has none, hence the check before creating it.
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                File.WriteAllBytes(path, bytes);
                return 0;
            }
            catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Console.Error.WriteLine("error: " + e.Message);
                return 1;
            }
        });
        return command;
    }
}
