/*
 * Checks which key file PlayerKeysFile.Prepare picks: the player's own if it exists and can be
 * used, otherwise the shipped one. Prepare returns the path to read, and the tests compare it
 * along with the log and the untouched player file.
 */
using Arrowsong.App.Folders;
using Arrowsong.Engine.Logging;

namespace Arrowsong.Tests.App;

public sealed class PlayerKeysFileTests : IDisposable
{
    private const string Shipped = "{ \"lanes\": { \"Left\": [\"A\"], \"Down\": [\"S\"], \"Up\": [\"K\"], \"Right\": [\"L\"] } }";

    private readonly FolderTree _tree = new();
    private readonly string _shipped;
    private readonly string _player;

    public PlayerKeysFileTests()
    {
        // The shipped file lies outside the player's folders, so the two returned paths cannot be
        // confused.
        _shipped = FolderTree.Write(Path.Combine(_tree.Home, "install", "keys.json"), Shipped);
        _player = _tree.Folders.KeysFile;
    }

    public void Dispose() => _tree.Dispose();

    [Fact]
    public void Nothing_is_copied_for_the_player_and_an_earlier_copy_is_still_read_under_the_settings_keys()
    {
        using (var log = new LogCapture())
        {
            Assert.Equal(_shipped, PlayerKeysFile.Prepare(_player, _shipped));
            Assert.False(File.Exists(_player));
            Assert.False(log.Contains("Keys:"));
        }

        // a copy an earlier version made, perhaps edited since: read, and the log says which keys win
        FolderTree.Write(_player, Shipped.Replace("\"A\"", "\"Q\"", StringComparison.Ordinal));
        // A second capture starts empty, so the message found must come from this call.
        using (var log = new LogCapture())
        {
            Assert.Equal(_player, PlayerKeysFile.Prepare(_player, _shipped));
            Assert.True(log.Contains("the lane keys of settings.json win", LogLevel.Info));
        }
        // Still Q, so Prepare did not replace the player's file with the shipped one, which has A.
        Assert.Contains("\"Q\"", File.ReadAllText(_player), StringComparison.Ordinal);
    }

    /// <summary>
    /// The first text is not JSON; the second parses but names a key that does not exist. Both must
    /// end the same way.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("{ \"lanes\": { \"Left\": [\"Nope\"] } }")]
    public void A_player_file_that_cannot_be_used_is_logged_left_alone_and_the_defaults_play(string text)
    {
        FolderTree.Write(_player, text);
        using var log = new LogCapture();

        Assert.Equal(_shipped, PlayerKeysFile.Prepare(_player, _shipped));

        Assert.True(log.Contains("Keys: your key file", LogLevel.Warning));
        Assert.Equal(text, File.ReadAllText(_player));
    }
}
