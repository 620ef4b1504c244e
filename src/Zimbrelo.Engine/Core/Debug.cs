namespace Zimbrelo.Engine;

/// <summary>The diagnostic log as game code writes it: information and warning lines.</summary>
public static class Debug
{
    public static void Log(object? message) => GameHost.Current.Log.Info(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => GameHost.Current.Log.Warning(message?.ToString() ?? "Null");
    public static void LogError(object? message) => GameHost.Current.Log.Error(message?.ToString() ?? "Null");
}
