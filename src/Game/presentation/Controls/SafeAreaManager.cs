using Engine;
using Engine.Rendering;
using Engine.UI;

namespace DOrozezuro;

/// <summary>Fits chosen UI rectangles of a canvas into the screen's safe area (clear of notches and bars).</summary>
public class SafeAreaManager : Component
{
    public RectTransform[] safeAreaTransforms = [];

    protected Canvas? canvas;

    private RectF lastArea;
    private RectF lastCanvas;

    public void Apply()
    {
        var area = Screen.SafeArea;
        var pixels = canvas is not null ? canvas.PixelRect : new RectF(0f, 0f, Screen.Width, Screen.Height);
        lastArea = area;
        lastCanvas = pixels;

        // A canvas without size yet (no window) would give anchors of infinity.
        if (pixels.Width <= 0f || pixels.Height <= 0f)
        {
            return;
        }

        var (min, max) = SafeAreaFitter.AnchorsFor(area, pixels.Width, pixels.Height);
        for (var i = 0; i < safeAreaTransforms.Length; i++)
        {
            var rt = safeAreaTransforms[i];
            if (rt.Alive())
            {
                rt.AnchorMin = min;
                rt.AnchorMax = max;
            }
        }
    }

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        Apply();
    }

    protected override void LateUpdate()
    {
        // The desktop window can be resized at any time, unlike a phone screen.
        var pixels = canvas is not null ? canvas.PixelRect : new RectF(0f, 0f, Screen.Width, Screen.Height);
        if (Screen.SafeArea != lastArea || pixels != lastCanvas)
        {
            Apply();
        }
    }
}
