/*
 * Holds the enable switch and default mute state read by SFXPlayer.Initialize, and the scale
 * multiplied into each sound's volume.
 */
namespace VelkinKit;

public sealed class SFXPlayerSettings : SettingsModule
{
    public bool Enabled = true;
    public float VolumeScale = 1f;
    public bool MutedByDefault;

    public override int Order => 4;

    public override string GetName() => "SFX Player";

    public override string GetDescription() => "Play sound effects and control their volume and mute state.";
}
