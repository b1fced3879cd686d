using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Animation;

// One value per rig part, held inline in the object that owns them (a pose, a rig and its
// layout): a pass in view reads them all, and inline they come with their owner's memory.

[InlineArray(Pose.PartCount)]
internal struct PartVectors
{
    private Vector3 element;
}

[InlineArray(Pose.PartCount)]
internal struct PartRotations
{
    private Quaternion element;
}

[InlineArray(Pose.PartCount)]
internal struct PartLinks
{
    private int element;
}

[InlineArray(Pose.PartCount)]
internal struct PartTransforms
{
    private Transform? element;
}
