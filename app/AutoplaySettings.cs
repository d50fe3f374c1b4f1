namespace Varnhold.App;

/// <summary>How a bot's run is set up: the data folder, the seed, the screen the camera projects to, the longest game time and whether the bot stays idle.</summary>
public sealed record AutoplaySettings(string DataFolder, int Seed, int ScreenWidth, int ScreenHeight, double MaxSeconds, bool Idle);
