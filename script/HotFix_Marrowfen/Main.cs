namespace HotFix_Marrowfen
{
    /// <summary>The script's main class: the host calls <see cref="Start"/> once and <see cref="Update"/> every frame.</summary>
    public static class Main
    {
        public static bool IsStarted { get; private set; }

        /// <summary>Frames seen since the start.</summary>
        public static long FrameCount { get; private set; }

        /// <summary>Seconds of game time since the start (sum of the frames' delta times).</summary>
        public static double PlayTime { get; private set; }

        /// <summary>Closes the update screen and opens the lobby (over the next frames).</summary>
        public static void Start()
        {
            IsStarted = true;
            FrameCount = 0;
            PlayTime = 0;
            CLog.Log("HotFix_Marrowfen started: " + Lang.Get("Game_Title"));
            Game.Start();
        }

        public static void Update(float deltaTime)
        {
            if (!IsStarted)
            {
                return;
            }
            FrameCount++;
            PlayTime += deltaTime;
            Game.Update(deltaTime);
        }
    }
}
