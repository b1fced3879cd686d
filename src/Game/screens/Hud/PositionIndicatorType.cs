/// <summary>The look of an off-screen bubble.</summary>
public enum PositionIndicatorType
{
    RoundSquare = 0,
    Circle = 1,
}
