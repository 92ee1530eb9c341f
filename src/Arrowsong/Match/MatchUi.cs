using Arrowsong.Core;
using Arrowsong.Engine.Logging;
using Arrowsong.Engine.Objects;
using Arrowsong.UI;

namespace Arrowsong.UI
{
    // Stand-in for the popup manager's base class until it lands; same members.
    public abstract class UIPopup : Component
    {
        public bool isInScene = true;

        public string Type => GetType().Name;

        public virtual UIPopup Init(params object?[] param) => this;

        public virtual void Show() => GameObject.SetActive(true);

        public virtual void Hide()
        {
            if (isInScene) GameObject.SetActive(false);
            else Destroy(GameObject);
        }
    }
}

namespace Arrowsong.Match
{
    /// <summary>
    /// Everything the match asks of the popup manager, the toast, the freeze flag and analytics, in one place.
    /// </summary>
    public static class MatchUi
    {
        private static readonly List<UIPopup> Popups = new();

        static MatchUi() => RunStatics.Register(() => { Popups.Clear(); Freeze = false; });

        /// <summary>The game-freeze flag: while set, the time scale is held at 0.</summary>
        public static bool Freeze { get; set; }

        /// <summary>Offers a popup of the scene (it should start hidden).</summary>
        public static void AddPopup(UIPopup popup) => Popups.Add(popup);

        /// <summary>Registers the scene's popups, then runs <paramref name="callback"/>.</summary>
        public static void InitPopups(Action callback)
        {
            Popups.RemoveAll(static p => !p.IsAlive());
            callback();
        }

        public static T? Show<T>(params object?[] parameter) where T : UIPopup
        {
            var popup = Get<T>();
            if (popup == null)
            {
                Log.Warning("Cant Find Popup");
                return null;
            }
            popup.Init(parameter);
            popup.Show();
            return popup;
        }

        public static void Hide<T>() where T : UIPopup => Get<T>()?.Hide();

        public static T? Get<T>() where T : UIPopup
        {
            for (int i = 0; i < Popups.Count; i++)
                if (Popups[i] is T t && t.IsAlive()) return t;
            return null;
        }

        /// <summary>Shows the scene's loading popup, making one when the scene offers none.</summary>
        public static Loading? ShowLoading()
        {
            if (Get<Loading>() == null) AddPopup(LoadingLayout.Build());
            return Show<Loading>();
        }

        public static void ShowWin(int reward) => Log.Info("WinPopup " + reward);

        public static void ShowLose(float ratioPlayed) => Log.Info("LosePopup " + ratioPlayed);

        public static void HideLose() { }

        public static void ShowPause() { }

        /// <summary>A short on-screen notice.</summary>
        public static void Toast(string message) => Log.Warning(message);

        public static void LevelStart(string levelName) { }

        public static void LevelEngage(string levelName, bool isWin) { }
    }
}
