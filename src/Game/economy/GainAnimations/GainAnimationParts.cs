using System.Numerics;
using Engine;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>
/// Puts the red-skull gain animation on a screen: a counter on an existing currency pill, the
/// handler on a canvas of its own above the screens, with a pool of red-skull icons.
/// </summary>
public static class GainAnimationParts
{
    public const int IconsCanvasOrder = 950;
    public const int PooledIcons = 12;
    public const float IconSize = 110f;

    /// <summary>
    /// A counter that waits for the flying icons: shows <paramref name="value"/> in
    /// <paramref name="amount"/>, and pulses <paramref name="icon"/> as they arrive.
    /// </summary>
    public static ScriptableFloatUIText Counter(RectTransform pill, TextLabel amount, RectTransform icon, ScriptableFloat? value)
    {
        var counter = pill.GameObject.AddComponent<ScriptableFloatUIText>();
        counter.displayAsCompact = false;
        counter.amountTXT = amount;
        counter.iconRT = icon;
        counter.SetScriptableFloat(value);
        counter.RefreshDisplayedValue();
        return counter;
    }

    /// <summary>The handler for this scene's red-skull gains, flying into <paramref name="bar"/>.</summary>
    public static ConsumableAnimationHandler Handler(ScriptableFloat? redSkulls, ScriptableFloatUIText? bar)
    {
        var canvas = Ui.Canvas("Gain Animation", IconsCanvasOrder);
        canvas.GameObject.SetActive(false);
        var holder = Ui.Fill("Icons", canvas);
        var icons = new List<RectTransform>(PooledIcons);
        for (var i = 0; i < PooledIcons; i++)
        {
            var image = ScreensUi.Icon(holder, IconKind.RedSkull, Ui.Center, Vector2.Zero, IconSize, Color.White, "Red Skull Icon");
            var rt = image.GetComponent<RectTransform>()!;
            rt.Transform.LocalScale = Vector3.Zero;
            icons.Add(rt);
        }

        var handler = canvas.GameObject.AddComponent<ConsumableAnimationHandler>();
        handler.iconsPool.Construct(icons, holder.Transform, true, 0, true);
        handler.consumable = redSkulls;
        handler.canvasRT = canvas;
        handler.redSkullsBar = bar;
        canvas.GameObject.SetActive(true);
        return handler;
    }
}
