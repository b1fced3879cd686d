using System.Collections;
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.Rendering;
using VelkinKit;

/// <summary>
/// The floor version of an area's display: the ring's frame colour, a golden arc that fills
/// round the ring as skulls go in, a soft pulse while the player can afford the next level,
/// and a burst of light on every purchase.
/// </summary>
public sealed class ArenaAreaAnimator : ConsumbaleAreaFillAnimator
{
    public const int FillSegments = 64;

    public MeshRenderer? fillRing;
    public float fillOuterRadius = 1.2f;
    public float fillInnerRadius = 0.98f;
    public MeshRenderer? floorPlate;
    public Color plateColor = Color.Hex("#2a1a10");
    public Color affordableGlow = Color.Hex("#ffcf4a");
    public ParticleSystem? purchaseBurst;
    public SFXClip? purchaseSFX;
    public Transform? pulseRoot;

    private Mesh? fillMesh;
    private float shownFill = -1f;
    private float pulseTime;

    public override void UpdateUI()
    {
        base.UpdateUI();
        if (fillRing is null)
        {
            return;
        }

        var target = currLvlRequirement?.GetTargetAmount() ?? 0;
        var fill = target <= 0 ? 0f : (float)currLvlRequirement!.GetCurrentAmount() / target;
        if (fill == shownFill)
        {
            return;
        }

        shownFill = fill;
        fillMesh = MeshBuilder.Disc(fillOuterRadius, FillSegments, 360f * fill, fillInnerRadius, fillMesh);
        fillRing.mesh = fillMesh;
        fillRing.GameObject.SetActive(fill > 0f);
    }

    protected override IEnumerator Animating()
    {
        // A small kick of the ring per payment step reads as coins dropping in.
        if (pulseRoot is null)
        {
            yield break;
        }

        var elapsed = 0f;
        while (elapsed < 0.12f)
        {
            var k = elapsed / 0.12f;
            pulseRoot.LocalScale = Vector3.One * (1f + (0.05f * MathF.Sin(k * MathF.PI)));
            yield return null;
            elapsed += Time.DeltaTime;
        }

        pulseRoot.LocalScale = Vector3.One;
    }

    protected override void OnLevelCompleted()
    {
        purchaseBurst?.Play();
        if (purchaseSFX?.GetClip() is not null)
        {
            SFXPlayer.Play(purchaseSFX);
        }
    }

    protected override void Update()
    {
        if (floorPlate is null || consumableArea is null)
        {
            return;
        }

        pulseTime += Time.DeltaTime;
        var glow = consumableArea.isFulfilled && !consumableArea.maxLevelReached ? 0.35f + (0.2f * MathF.Sin(pulseTime * 4f)) : 0f;
        floorPlate.color = Color.Lerp(plateColor, affordableGlow, glow).WithAlpha(1f);
    }
}
