/*
 * Hangs a small world-space canvas on a health target, stacks back, catcher and bar images on it,
 * and hands them to a Healthbar component that the caller can adjust further.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using VelkinKit;

namespace SkullSiege.Content;

/// <summary>A world-space health bar above a target: dark back, pale catcher trailing the red bar.</summary>
public static class HealthbarBuilder
{
    public static Healthbar Build(Healthy target, float height, float width = 150f, Color? fill = null)
    {
        var canvas = Ui.WorldCanvas("Healthbar", new Vector2(width, 20f));
        canvas.Transform.SetParent(target.Transform, false);
        canvas.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var back = Ui.Fill("Back", canvas);
        Ui.Image(back, new Color(0.08f, 0.05f, 0.04f, 0.85f), cornerRadius: 6f);
        // Created before the bar so that it lies underneath and shows only where the bar has
        // shrunk further.
        var catcher = Ui.Image(Inset(back), Color.Hex("#ffe7b0"), cornerRadius: 4f);
        catcher.type = ImageType.Filled;
        var bar = Ui.Image(Inset(back), fill ?? Color.Hex("#e23b2e"), cornerRadius: 4f);
        bar.type = ImageType.Filled;

        var view = Ui.FadeView(back, 0.2f, startVisible: false);
        var healthbar = canvas.GameObject.AddComponent<Healthbar>();
        healthbar.healthy = target;
        healthbar.myUIEG = view;
        healthbar.bar = bar;
        healthbar.barCatcher = catcher;
        // The link is kept on both sides: the bar holds its target and the target holds its bar.
        target.healthbar = healthbar;
        return healthbar;
    }

    private static RectTransform Inset(RectTransform parent)
    {
        var rt = RectTransform.Create("Fill", parent);
        // A 3-unit rim on each side leaves 144 by 14 of the default 150 by 20 canvas.
        rt.Stretch(new Vector2(3f, 3f), new Vector2(3f, 3f));
        return rt;
    }
}
