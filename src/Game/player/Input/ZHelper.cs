using Engine;
using Engine.Input;
using Engine.UI;

namespace VelkinKit;

/// <summary>Small helpers shared by the game's input code.</summary>
public static partial class ZHelper
{
    /// <summary>
    /// The game's one pointer-over-UI test: false without a UI event system; true when the mouse
    /// is over a UI element, or when a touch that began this frame is.
    /// </summary>
    public static bool IsPointerOverSceneObject()
    {
        if (EngineRuntime.Current.GetSystem<EventSystem>() is null)
        {
            return false;
        }

        if (EventSystem.IsPointerOverUI(-1))
        {
            return true;
        }

        for (var i = 0; i < Pointer.TouchCount; i++)
        {
            var touch = Pointer.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && EventSystem.IsPointerOverUI(touch.FingerId))
            {
                return true;
            }
        }

        return false;
    }
}
