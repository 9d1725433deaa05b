// Stand-ins until the lead's entry component and the publisher facade land; delete this file when they are merged.
// Only what the session uses is here.
using System.Collections.Generic;
using Townrush.Data;
using Townrush.Engine.Scene;
using Townrush.Session;

namespace Townrush.Core
{
    public static class PublisherServices
    {
        public static bool rewardedVideoAvailable = true;

        public static readonly List<string> startedLevels = new();

        public static void OnGameStarted(string level) => startedLevels.Add(level);

        public static bool IsRewardedVideoAvailable() => rewardedVideoAvailable;
    }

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
