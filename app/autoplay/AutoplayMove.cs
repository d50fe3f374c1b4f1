using Varnhold.Platform.Core;

namespace Varnhold.App;

/// <summary>One order the bot gave: when, from which island to which, the swipe's compass angle, and whether the game took it.</summary>
public readonly record struct AutoplayMove(double At, string From, string To, float Angle, GameObject Target, bool Accepted);
