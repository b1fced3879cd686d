using Engine;

namespace VelkinKit.ReviewPrompt;

public sealed class GameReviewPromptSettings : SettingsModule
{
    public bool Enabled;
    public int Level;
    public bool GetReviewInfoOnLevelStart = true;

    public override int Order => 6;

    public override string GetName() => "Game Review Prompt";

    public override string GetDescription() => "Displays a review prompt for users to rate your game.";
}

/// <summary>Where a review prompt would be asked from; this game asks for none.</summary>
public sealed class GameReviewPromptBridge : Component
{
}
