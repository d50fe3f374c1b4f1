/*
 * Forwards each line to the log of whichever engine is current at the moment of the call, keeping
 * no state here.
 */
namespace Varnhold.Platform.Core;

/// <summary>Writes to the running engine's log.</summary>
public static class Log
{
    public static void Debug(string text) => Engine.Current.Log.Debug(text);
    public static void Info(string text) => Engine.Current.Log.Info(text);
    public static void Warning(string text) => Engine.Current.Log.Warning(text);
    public static void Error(string text) => Engine.Current.Log.Error(text);
}
