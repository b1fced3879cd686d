using Engine;

/// <summary>Shows the publisher's debugger overlay in debug builds and hides it otherwise.</summary>
public sealed class DravikDebuggerControl : Component
{
    protected override void Start()
    {
        if (Application.IsDebugBuild)
        {
            Sdks.Publisher?.ShowDebugger(false);
        }
        else
        {
            Sdks.Publisher?.HideDebugger();
        }
    }
}
