namespace VelkinKit;

/// <summary>Told when the pointer comes over its scene object (see <see cref="ZPointerEventSystem3D"/>).</summary>
public interface IZPointerEnter
{
    void OnZPointerEnter();
}

/// <summary>Told when the pointer leaves its scene object.</summary>
public interface IZPointerExit
{
    void OnZPointerExit();
}
