using Engine;
using VelkinKit;

/// <summary>
/// Turns on the level's scripted waves in the normal mode and its endless waves in the nightmare
/// mode. Put it in the level scene before the two handlers, so the one left off never wakes.
/// </summary>
public sealed class ModeHandler : Component
{
    public ScriptableFloat? modeSF;
    public EnemiesHandler? wavesHandler;
    public EnemiesHandler? endlessHandler;
    public bool disableWavesGeneration;

    public bool IsNightmare => modeSF is not null && (int)modeSF.GetValue() != 0;

    /// <summary>A mode handler for the level's two handlers (either may be missing).</summary>
    public static ModeHandler Build(ScriptableFloat? modeSF, EnemiesHandler? wavesHandler, EnemiesHandler? endlessHandler)
    {
        var handler = new GameObject("Mode Handler").AddComponent<ModeHandler>();
        handler.modeSF = modeSF;
        handler.wavesHandler = wavesHandler;
        handler.endlessHandler = endlessHandler;
        return handler;
    }

    protected override void Awake()
    {
        wavesHandler ??= FindObjectOfType<WavesHandler>(includeInactive: true);
        if (disableWavesGeneration)
        {
            if (wavesHandler is not null)
            {
                wavesHandler.Enabled = false;
            }

            if (endlessHandler is not null)
            {
                endlessHandler.Enabled = false;
            }

            return;
        }

        var nightmare = IsNightmare;
        wavesHandler?.GameObject.SetActive(!nightmare);
        endlessHandler?.GameObject.SetActive(nightmare);
    }
}
