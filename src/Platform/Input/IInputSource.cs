namespace Engine.Input;

/// <summary>Reads the devices once per frame.</summary>
public interface IInputSource
{
    /// <summary>Writes the current device state into <paramref name="state"/>.</summary>
    void Poll(InputState state);
}
