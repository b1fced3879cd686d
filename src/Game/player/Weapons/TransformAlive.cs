using Engine;

/// <summary>A transform reads as gone once its object is destroyed.</summary>
internal static class TransformAlive
{
    public static bool Exists(this Transform? transform) => transform is not null && transform.GameObject.Alive();
}
