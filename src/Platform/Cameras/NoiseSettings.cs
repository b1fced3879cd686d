using System.Numerics;
using Engine.Assets;

namespace Engine.Cameras;

/// <summary>One layer of camera noise: per-axis amplitudes and frequencies (cycles per second).</summary>
[Serializable]
public sealed class NoiseLayer
{
    public Vector3 amplitude;
    public Vector3 frequency = Vector3.One;
}

/// <summary>
/// A camera shake profile: layers of smooth Perlin noise for the position (in units, along the
/// camera's right, up and forward) and for the rotation (in degrees of pitch, yaw and roll). A
/// virtual camera scales the amplitudes by its amplitude gain and the speed by its frequency gain.
/// </summary>
public sealed class NoiseSettings : DataAsset
{
    public NoiseLayer[] position = [];
    public NoiseLayer[] rotation = [];

    /// <summary>A profile with one layer for position and one for rotation.</summary>
    public static NoiseSettings Simple(Vector3 positionAmplitude, Vector3 rotationAmplitude, float frequency) => new()
    {
        position = [new NoiseLayer { amplitude = positionAmplitude, frequency = new Vector3(frequency) }],
        rotation = [new NoiseLayer { amplitude = rotationAmplitude, frequency = new Vector3(frequency) }],
    };

    /// <summary>The sum of the position amplitudes per axis: the largest offset at gain 1.</summary>
    public Vector3 MaxPositionOffset
    {
        get
        {
            var sum = Vector3.Zero;
            for (var i = 0; i < position.Length; i++)
            {
                sum += Vector3.Abs(position[i].amplitude);
            }

            return sum;
        }
    }

    /// <summary>
    /// The offsets at noise time t (seconds scaled by the frequency gain): position in camera
    /// space, rotation as Euler degrees. Each axis of each layer reads its own row of the noise.
    /// </summary>
    public void Evaluate(float time, out Vector3 positionOffset, out Vector3 rotationOffset)
    {
        positionOffset = Sum(position, time, 0);
        rotationOffset = Sum(rotation, time, 64);
    }

    private static Vector3 Sum(NoiseLayer[] layers, float time, int row)
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            if (layer is null)
            {
                continue;
            }

            var baseRow = row + i * 3;
            sum.X += layer.amplitude.X * Signed(time * layer.frequency.X, baseRow);
            sum.Y += layer.amplitude.Y * Signed(time * layer.frequency.Y, baseRow + 1);
            sum.Z += layer.amplitude.Z * Signed(time * layer.frequency.Z, baseRow + 2);
        }

        return sum;
    }

    // Noise in -1..1 along x on a row that avoids the lattice lines (where it would be 0).
    private static float Signed(float x, int row) => 2f * PerlinNoise.Sample(x + 0.37f, row * 3.71f + 0.53f) - 1f;
}
