namespace VelkinKit;

/// <summary>What a repeating motion does after a cycle (values as stored in level data).</summary>
public enum MotionWrapMode
{
    Default = 0,
    Once = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
