/*
 * Defines the settings modules that the kit's services read, with field initializers as the
 * defaults where an asset gives no value. Each service fetches its module by type through
 * VelkinSettings.GetSettings, so the registry has to be filled before the services start. Order,
 * GetName and GetDescription only describe a module.
 */
using Engine;

namespace VelkinKit;

public sealed class ProjectSetupSettings : SettingsModule
{
    public override int Order => 0;

    public override string GetName() => "Project Seup";

    public override string GetDescription() => "Setting up the essential parameters of the project's settings.";
}

public sealed class GlobalManagersSettings : SettingsModule
{
    /// <summary>
    /// Off by default, and SpawnManagers then returns before it looks for the template.
    /// </summary>
    public bool Enabled;

    public override int Order => 1;

    public override string GetName() => "Global Managers";

    public override string GetDescription() =>
        "Spawns the global managers group once at start-up and keeps it across scene loads: the managers that every scene needs.";
}

public sealed class PerformanceSettings : SettingsModule
{
    public bool Enabled = true;
    public int TargetFrameRate = 60;
    public bool ApplyToEditor;

    public override int Order => 7;

    public override string GetName() => "Performance";

    public override string GetDescription() => "Control the performance of the game.";
}

public sealed class VelkinDebuggerSettings : SettingsModule
{
    public LogLevel LogLevel = LogLevel.Verbose;

    public override int Order => 100;

    public override string GetName() => "Debugger";

    public override string GetDescription() => "Control the level of logs inside Velkin Kit (or any logs done through VelkinDebugger).";
}

public sealed class SceneManagerSettings : SettingsModule
{
    /// <summary>A template carrying a scene transition, or none.</summary>
    public GameObject? DefaultTransition;

    public override int Order => 3;

    public override string GetName() => "Scene Manager";

    public override string GetDescription() => "Control transitions between scene switches.";
}

public sealed class ProgressManagerSettings : SettingsModule
{
    public bool Enabled = true;
    /// <summary>
    /// Build index of level 1; scenes with a lower index are not treated as levels.
    /// </summary>
    public int Level1IndexInBuild = 1;
    public bool LoopLevels = true;
    public bool ChangeLoopStartLevel;
    /// <summary>
    /// A level number counted from 1, not a build index, and used only with ChangeLoopStartLevel
    /// on.
    /// </summary>
    public int LoopStartLevel = 1;
    public bool OpenLevel1ByDefault = true;
    public bool AutoLoadAtSplash = true;
    /// <summary>
    /// Chooses when the latest level number rises: on the win when true, or in LoadNextLevel when
    /// false.
    /// </summary>
    public bool IncreaseAtWinScreen = true;
    public bool EditorForceLoadLatestLevel;

    public override int Order => 2;

    public override string GetName() => "Progress Manager";

    public override string GetDescription() => "Level based progression that enables you to loop levels.";
}
