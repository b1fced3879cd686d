using System.Numerics;
using Engine.Input;
using SkullSiege.Content;

namespace SkullSiege.Simulation;

/// <summary>
/// Real input with the kiting pilot on the gamepad stick while a level runs: the game plays
/// itself in the window for demonstrations and screenshots, and any real stick or key wins.
/// </summary>
public sealed class AutopilotInput(IInputSource real) : IInputSource
{
    private KitingPilot? pilot;
    private LevelLayout? pilotLayout;

    public void Poll(InputState state)
    {
        real.Poll(state);
        var layout = LevelLayout.Current;
        if (layout is null || state.GamepadLeftStick.LengthSquared() > 0.01f)
        {
            return;
        }

        if (!ReferenceEquals(layout, pilotLayout))
        {
            pilotLayout = layout;
            pilot = new KitingPilot(layout.Center, layout.HalfSize * 0.55f);
        }

        state.GamepadLeftStick = pilot!.Decide();
    }
}
