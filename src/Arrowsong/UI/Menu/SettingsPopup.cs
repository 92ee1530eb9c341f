namespace Arrowsong.UI.Menu;

/// <summary>The sound, music and vibration switches; each applies and is kept the moment it is flipped.</summary>
public sealed class SettingsPopup : UIPopup
{
}
