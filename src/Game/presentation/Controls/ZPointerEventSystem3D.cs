/*
 * Casts a ray from the main camera through the pointer each frame and tells the components of
 * scene objects when the pointer reaches or leaves them. Update chooses between two paths:
 * DetectOne tracks a single object in curHoveredObject, while DetectSeveral compares this frame's
 * hits with curHoveredObjects. Each path reads and writes just its own hover state, and both
 * report through Enter and Exit.
 */
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace VelkinKit;

/// <summary>Pointer enter and exit for scene objects under the pointer, found by a ray from the camera.</summary>
public class ZPointerEventSystem3D : Component
{
    public bool detectMultipleObjects = true;
    public int maxMultipleObjects = 2;
    public LayerMask detectableLayers = new(-1);

    protected Camera? cam;
    protected GameObject? curHoveredObject;
    protected readonly List<GameObject> curHoveredObjects = [];
    protected readonly List<GameObject> curRayHitList = [];

    // Reused (resized when the limit changes) so hovering allocates nothing per frame.
    protected RaycastHit[] curRayHits = [];

    private readonly List<IZPointerEnter> enterBuffer = [];
    private readonly List<IZPointerExit> exitBuffer = [];

    public GameObject? HoveredObject => curHoveredObject;

    public IReadOnlyList<GameObject> HoveredObjects => curHoveredObjects;

    protected override void Start() => cam = Camera.Main;

    protected override void Update()
    {
        // The lookup repeats each frame until a main camera exists; without one, the hover state
        // stays as it was.
        cam ??= Camera.Main;
        if (cam is null)
        {
            return;
        }

        var ray = cam.ScreenPointToRay(Pointer.Position);
        if (detectMultipleObjects)
        {
            DetectSeveral(ray);
        }
        else
        {
            DetectOne(ray);
        }
    }

    private void DetectOne(Ray ray)
    {
        if (Physics.Raycast(ray, out var hit, float.PositiveInfinity, detectableLayers))
        {
            var o = hit.Transform.GameObject;
            // Staying on the same object raises nothing. On a change the old object exits before
            // the new one enters.
            if (!ReferenceEquals(o, curHoveredObject))
            {
                Exit(curHoveredObject);
                Enter(o);
                curHoveredObject = o;
            }

            return;
        }

        Exit(curHoveredObject);
        curHoveredObject = null;
    }

    private void DetectSeveral(Ray ray)
    {
        // A negative limit counts as 0, which skips the cast and makes every hovered object exit
        // below.
        var size = Math.Max(0, maxMultipleObjects);
        if (curRayHits.Length != size)
        {
            curRayHits = new RaycastHit[size];
        }

        curRayHitList.Clear();
        var count = size == 0 ? 0 : Physics.RaycastNonAlloc(ray, curRayHits, float.PositiveInfinity, detectableLayers);
        if (count == 0)
        {
            for (var i = 0; i < curHoveredObjects.Count; i++)
            {
                Exit(curHoveredObjects[i]);
            }

            curHoveredObjects.Clear();
            return;
        }

        // Only the first count entries belong to this cast; later ones may be left from earlier
        // frames. Adding the object right after Enter keeps a second hit on it from entering
        // twice. With A and B hovered and hits on B and C, C enters here and A exits in the next
        // loop.
        for (var i = 0; i < count; i++)
        {
            var o = curRayHits[i].Transform.GameObject;
            curRayHitList.Add(o);
            if (!curHoveredObjects.Contains(o))
            {
                Enter(o);
                curHoveredObjects.Add(o);
            }
        }

        // Runs backwards so that RemoveAt shifts only entries already checked.
        for (var i = curHoveredObjects.Count - 1; i >= 0; i--)
        {
            var o = curHoveredObjects[i];
            if (!curRayHitList.Contains(o))
            {
                Exit(o);
                curHoveredObjects.RemoveAt(i);
            }
        }
    }

    private void Enter(GameObject? o)
    {
        if (!o.Alive())
        {
            return;
        }

        enterBuffer.Clear();
        o!.GetComponents(enterBuffer);
        for (var i = 0; i < enterBuffer.Count; i++)
        {
            enterBuffer[i].OnZPointerEnter();
        }
    }

    private void Exit(GameObject? o)
    {
        // Covers both the null of an empty hover and an object destroyed while hovered, which gets
        // no exit call.
        if (!o.Alive())
        {
            return;
        }

        exitBuffer.Clear();
        o!.GetComponents(exitBuffer);
        for (var i = 0; i < exitBuffer.Count; i++)
        {
            exitBuffer[i].OnZPointerExit();
        }
    }
}
