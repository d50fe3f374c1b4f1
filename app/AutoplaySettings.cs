namespace Varnhold.App;

/// <summary>How a bot's run is set up: the data folder, the seed, the screen the camera projects to, the longest game time, whether the bot stays idle and its reaction time (0: the plain bot).</summary>
public sealed record AutoplaySettings(string DataFolder, int Seed, int ScreenWidth, int ScreenHeight, double MaxSeconds, bool Idle, double Reaction = 0);
