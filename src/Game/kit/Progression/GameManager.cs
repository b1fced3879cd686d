/// <summary>The kit's win and fail display events, raised once any award unlock menu has been confirmed.</summary>
public static class GameManager
{
    public static event Action? OnLevelWinDisplay;

    public static event Action? OnLevelFailDisplay;

    public static void DisplayLevelWin() => OnLevelWinDisplay?.Invoke();

    public static void DisplayLevelFail() => OnLevelFailDisplay?.Invoke();

    public static void ResetStatics()
    {
        OnLevelWinDisplay = null;
        OnLevelFailDisplay = null;
    }
}
