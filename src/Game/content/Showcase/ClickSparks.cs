using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace SkullSiege.Content;

/// <summary>Bursts sparks where a click (not on the panel) meets the floor.</summary>
public sealed class ClickSparks : Component
{
    public ParticleSystem? sparks;

    /// <summary>While the player tours by itself, sparks go off near it now and then, as if clicked.</summary>
    public ShowcasePlayer? player;

    private readonly Rng rng = new(99);
    private float demo;

    protected override void Update()
    {
        if (player is { OnAutopilot: true } && sparks is not null)
        {
            demo -= Time.DeltaTime;
            if (demo <= 0f)
            {
                demo = 0.45f;
                Transform.Position = player.Transform.Position + new Vector3(rng.Range(-4f, 4f), 1.6f, rng.Range(2f, 6f));
                sparks.Play();
            }
        }

        if (!Pointer.WasPressed() || EventSystem.IsPointerOverUI() || Camera.Main is not { } camera || sparks is null)
        {
            return;
        }

        var ray = camera.ScreenPointToRay(Pointer.Position);
        if (ray.Direction.Y > -1e-3f)
        {
            return;
        }

        var distance = -ray.Origin.Y / ray.Direction.Y;
        Transform.Position = ray.GetPoint(distance) + new Vector3(0f, 0.2f, 0f);
        sparks.Play();
    }
}
