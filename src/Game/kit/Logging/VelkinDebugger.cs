using Engine;

namespace VelkinKit;

public enum LogType
{
    Verbose = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

public enum LogLevel
{
    None = 100,
    Verbose = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}

/// <summary>The kit's logger: a tag, a level, colour markup and a global level filter.</summary>
public static class VelkinDebugger
{
    public static VelkinDebuggerSettings? settings;

    public static void Initialize() => settings = VelkinSettings.GetSettings<VelkinDebuggerSettings>();

    /// <summary>Formats a message the way the kit writes it.</summary>
    public static string Format(string logger, string msg, LogType logType)
    {
        var prefix = logType switch
        {
            LogType.Error => "<color=red>",
            LogType.Warning => "<color=yellow>",
            _ => "",
        };
        var suffix = prefix.Length > 0 ? "</color>" : "";
        return "<color=#ff313f><b>Velkin Kit</b></color> - <color=white><b>" + logger + "</b></color> - " + prefix + msg + suffix;
    }

    /// <summary>Writes the message unless its type is below the configured level; every message goes to the plain log channel.</summary>
    public static void Log(string logger, string msg, LogType logType = LogType.Info, EngineObject? context = null)
    {
        if (settings is not null && (int)logType < (int)settings.LogLevel)
        {
            return;
        }

        var text = Format(logger, msg, logType);
        if (context is not null)
        {
            text += " (" + context.Name + ")";
        }

        Engine.Log.Info(text);
    }
}
