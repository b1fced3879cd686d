using Engine;
using VelkinKit;

/// <summary>
/// Which wave handler a HUD piece follows: the game mode value picks the scripted handler (0)
/// or the endless one (1); any other value follows none.
/// </summary>
public static class HudModes
{
    public const int Scripted = 0;
    public const int Endless = 1;

    private static readonly List<EnemiesHandler> found = [];

    /// <summary>The mode as an index (truncated); without a mode value, the scripted levels.</summary>
    public static int Index(ScriptableFloat? gameMode) => gameMode is null ? Scripted : (int)gameMode.GetValue();

    /// <summary>The mode a handler stands for: the scripted handler, or the endless one (any other kind).</summary>
    public static int Of(EnemiesHandler? handler) => handler is null or WavesHandler ? Scripted : Endless;

    /// <summary>
    /// The scene's handler for the mode. The endless handler derives straight from the base
    /// handler, so in that mode the first handler that is not the scripted one is taken.
    /// </summary>
    public static EnemiesHandler? FindHandler(ScriptableFloat? gameMode)
    {
        switch (Index(gameMode))
        {
            case Scripted:
                return EngineObject.FindObjectOfType<WavesHandler>();
            case Endless:
                found.Clear();
                EngineObject.FindObjectsOfType(found);
                EnemiesHandler? endless = null;
                for (var i = 0; i < found.Count && endless is null; i++)
                {
                    if (found[i] is not WavesHandler)
                    {
                        endless = found[i];
                    }
                }

                found.Clear();
                return endless;
            default:
                return null;
        }
    }
}
