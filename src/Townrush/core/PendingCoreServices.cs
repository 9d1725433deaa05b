// Stand-in until the lead's entry component lands; delete this file when it is merged.
// Only what the session uses is here.
using Townrush.Data;
using Townrush.Engine.Scene;
using Townrush.Session;

namespace Townrush.Core
{
    /// <summary>The entry component: owns the game data and the running session.</summary>
    public sealed class Main : Component
    {
        private static Main? instance;

        public GameData gameData = null!;
        public SessionController? sessionController;

        public static Main Instance => instance ?? throw new System.InvalidOperationException("Main is used before the entry object exists.");

        public static bool HasInstance => instance != null;

        protected override void Awake() => instance = this;

        protected override void OnDestroy()
        {
            if (instance == this)
            {
                instance = null;
            }
        }

        public GameData GetGameData() => gameData;

        public void Play(bool x2Start) => sessionController = new SessionController(gameData, x2Start);

        public void EndGame()
        {
            sessionController?.Destroy();
            sessionController = null;
        }
    }
}
