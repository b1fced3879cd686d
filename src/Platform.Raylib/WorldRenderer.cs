/*
 * Renders one frame's meshes, blob shadows, lines and billboards through raylib and its rlgl
 * layer. The constructor compiles the shader and uploads the built-in shapes; Draw then runs the
 * passes in a fixed order: opaque meshes, shadows, translucent meshes, lines, billboards.
 * GroupMeshes resolves each draw to an index in slots and counting-sorts the instances, leaving
 * counts and starts for DrawGroups, while ResolveMesh uploads run-time meshes on demand. Draw also
 * stores the camera values that the uniforms, line widths and billboard axes are computed from, so
 * it has to set them before the passes run.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;
using EngineMesh = Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// The 3D pass. The engine's world is left-handed (+Z forward), GL's is right-handed; everything
/// crosses over here by mirroring Z (F = diag(1, 1, -1)): points and directions get their z
/// negated, model matrices become F·M·F, run-time meshes are mirrored (with their winding
/// reversed) when uploaded. MeshDraws are grouped by shape or mesh and drawn instanced with the
/// per-instance transform, colour, overlay and unlit flag in one vertex buffer.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    /// <summary>
    /// Five Vector4 fields of 16 bytes plus one 4-byte float make 84. InstanceData, this stride and
    /// the offsets in DrawInstanced have to change together.
    /// </summary>
    private const int InstanceStride = 84;
    private const int PrimitiveCount = 6;
    private const int EvictEveryFrames = 240;
    private const int EvictAfterFrames = 600;

    private readonly Shader shader;
    private readonly int locViewProjection;
    private readonly int locLightDirection;
    private readonly int locLightColor;
    private readonly int locAmbient;
    private readonly int locSkyAmbient;
    private readonly int locGroundAmbient;
    private readonly int locCameraPosition;
    private readonly int locFogColor;
    private readonly int locFogParams;

    /// <summary>
    /// GPU meshes by slot index. The first PrimitiveCount slots hold the built-in shapes and have
    /// no entry in meshes, so eviction does not touch them; a run-time slot that is null waits in
    /// freeSlots for reuse.
    /// </summary>
    private readonly List<GpuMesh?> slots = [];
    private readonly Stack<int> freeSlots = new();
    private readonly Dictionary<int, MeshEntry> meshes = [];
    private readonly Texture2D shadowTexture;

    /// <summary>
    /// Group size and first instance per draw key, with two keys per slot (opaque and translucent).
    /// Both arrays grow together and stay valid until the next GroupMeshes call.
    /// </summary>
    private int[] counts = new int[2 * 16];
    private int[] starts = new int[2 * 16];
    private int[] drawKeys = new int[256];
    private InstanceData[] instances = new InstanceData[256];
    private uint instanceVbo;
    private int instanceCapacity;
    private long frameNumber;
    private int translucentCount;
    private bool warnedBadMesh;

    private Vector3 cameraPosition;
    private Vector3 cameraRight;
    private Vector3 cameraUp;
    /// <summary>
    /// Pixels covered by one world unit at distance 1 in perspective, or at any distance in
    /// orthographic view.
    /// </summary>
    private float pixelsPerUnitAtOne;
    private bool orthographic;

    public WorldRenderer()
    {
        shader = Raylib.LoadShaderFromMemory(Shaders.WorldVertex, Shaders.WorldFragment);
        // raylib hands back its default shader when compilation fails, so a non-zero id alone does
        // not prove success.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the world shader did not compile (see the log)");
        }

        locViewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        locLightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        locSkyAmbient = Raylib.GetShaderLocation(shader, "skyAmbient");
        locGroundAmbient = Raylib.GetShaderLocation(shader, "groundAmbient");
        locCameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogParams = Raylib.GetShaderLocation(shader, "fogParams");

        // GroupMeshes uses the numeric value of a PrimitiveShape directly as its slot, so these
        // must be the first entries added to slots, in enum order.
        for (var s = 0; s < PrimitiveCount; s++)
        {
            slots.Add(UploadMesh(PrimitiveMeshes.Of((PrimitiveShape)s)));
        }

        EnsureInstanceCapacity(1024);
        shadowTexture = CreateShadowTexture();
    }

    /// <summary>Engine (left-handed) point or direction to GL space.</summary>
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Draws the whole 3D part of the frame. Call between BeginDrawing and the 2D pass.</summary>
    public void Draw(RenderFrame frame, int screenHeight)
    {
        frameNumber++;
        // Eviction runs before this frame's draws are resolved, so it cannot free a slot that one
        // of their keys already refers to.
        if (frameNumber % EvictEveryFrames == 0)
        {
            EvictStaleMeshes();
        }

        ref readonly var cam = ref frame.Camera;
        var forward = cam.Forward;
        var up = cam.Up;
        // A zero, NaN or infinite forward vector gives the camera no usable direction, so it is
        // replaced by a look along +Z with +Y up.
        if (!float.IsFinite(forward.LengthSquared()) || forward.LengthSquared() < 1e-8f)
        {
            forward = Vector3.UnitZ;
            up = Vector3.UnitY;
        }

        var near = cam.Near > 0f ? cam.Near : 0.1f;
        var far = cam.Far > near ? cam.Far : 1000f;
        // The range test is also false for NaN, which therefore falls back to 60 degrees like any
        // angle outside 1 to 179.
        var fov = cam.FieldOfView is > 1f and < 179f ? cam.FieldOfView : 60f;
        orthographic = cam.Orthographic;
        var camera = new Camera3D
        {
            Position = ToGl(cam.Position),
            Target = ToGl(cam.Position + forward),
            Up = ToGl(up),
            FovY = orthographic ? MathF.Max(0.01f, cam.OrthographicSize * 2f) : fov,
            Projection = orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };

        cameraPosition = camera.Position;
        cameraRight = ToGl(Vector3.Transform(Vector3.UnitX, cam.Rotation));
        cameraUp = ToGl(Vector3.Transform(Vector3.UnitY, cam.Rotation));
        // OrthographicSize is half the visible height: at 5, a screen 1080 pixels high shows 10
        // units of 108 pixels each. In perspective the height visible at distance 1 is twice the
        // tangent of half the field of view, and fov * PI / 360 is that half angle in radians; 60
        // degrees at 1080 pixels gives about 935.
        pixelsPerUnitAtOne = orthographic
            ? screenHeight / MathF.Max(0.01f, cam.OrthographicSize * 2f)
            : screenHeight / (2f * MathF.Tan(fov * MathF.PI / 360f));

        // BeginMode3D builds its projection from these planes, so they have to be set first.
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);

        // Called even when there are no meshes, because it also resets translucentCount, which is
        // tested below.
        var opaqueEnd = GroupMeshes(frame.Meshes.Items);
        if (frame.Meshes.Count > 0)
        {
            SetUniforms(in frame.Environment);
            DrawGroups(0, opaqueEnd);
        }

        // Drawn after the opaque meshes, so shadows blend over the ground already on screen and
        // nearer geometry hides them through the depth buffer.
        DrawShadows(frame.Shadows.Items);

        if (translucentCount > 0)
        {
            // Translucent shapes blend over everything opaque and do not hide each other.
            Rlgl.DisableDepthMask();
            DrawGroups(opaqueEnd, 2 * slots.Count);
            Rlgl.EnableDepthMask();
        }

        DrawLines(frame.Lines.Items);
        DrawBillboards(frame.Billboards.Items);
        Raylib.EndMode3D();
    }

    /// <summary>
    /// Sorts the draws into groups (opaque groups first, then translucent ones), packs their
    /// instance data and uploads it. Returns the key where translucent groups start.
    /// </summary>
    private int GroupMeshes(ReadOnlySpan<MeshDraw> draws)
    {
        if (draws.Length > drawKeys.Length)
        {
            drawKeys = new int[Math.Max(draws.Length, drawKeys.Length * 2)];
        }

        for (var i = 0; i < draws.Length; i++)
        {
            ref readonly var d = ref draws[i];
            // An out-of-range shape is clamped to the nearest built-in one. A mesh with nothing to
            // draw resolves to -1, and the later loops skip its draw.
            var slot = d.Mesh is null ? Math.Clamp((int)d.Shape, 0, PrimitiveCount - 1) : ResolveMesh(d.Mesh);
            // The low bit carries translucency until the final slot count is known. Only the
            // draw's own colour alpha decides it, not vertex colours or the overlay.
            drawKeys[i] = slot < 0 ? -1 : (slot << 1) | (d.Color.A < 0.999f ? 1 : 0);
        }

        // Only now is the slot count final (the loop above may have uploaded meshes): opaque
        // groups take keys 0..slotCount-1, translucent ones slotCount..2*slotCount-1.
        var slotCount = slots.Count;
        for (var i = 0; i < draws.Length; i++)
        {
            var packed = drawKeys[i];
            if (packed >= 0)
            {
                // With 6 slots, a translucent draw of slot 2 was packed as 5 and becomes key 2 + 6
                // = 8; DrawGroups gets the slot back as 8 % 6 = 2.
                drawKeys[i] = (packed >> 1) + ((packed & 1) != 0 ? slotCount : 0);
            }
        }

        var keyCount = 2 * slotCount;
        if (counts.Length < keyCount)
        {
            counts = new int[keyCount * 2];
            starts = new int[keyCount * 2];
        }

        Array.Clear(counts, 0, keyCount);
        for (var i = 0; i < draws.Length; i++)
        {
            var key = drawKeys[i];
            if (key >= 0)
            {
                counts[key]++;
            }
        }

        var total = 0;
        // Running sum of the group sizes: counts 2, 0, 3 give starts 0, 2, 2.
        for (var k = 0; k < keyCount; k++)
        {
            starts[k] = total;
            total += counts[k];
        }

        // Has to be read before the packing loop moves starts; at this point starts[slotCount]
        // equals the number of opaque instances.
        translucentCount = total - starts[slotCount];

        if (total == 0)
        {
            return slotCount;
        }

        EnsureInstanceCapacity(total);
        for (var i = 0; i < draws.Length; i++)
        {
            var key = drawKeys[i];
            if (key < 0)
            {
                continue;
            }

            // starts[key] serves as the group's write cursor, so draws within a group keep their
            // submission order.
            Pack(in draws[i], ref instances[starts[key]++]);
        }

        // starts[k] now holds the end of group k; turn it back into the start.
        for (var k = 0; k < keyCount; k++)
        {
            starts[k] -= counts[k];
        }

        fixed (InstanceData* p = instances)
        {
            // One upload of just the filled part serves both the opaque and the translucent
            // DrawGroups call.
            Rlgl.UpdateVertexBuffer(instanceVbo, p, total * InstanceStride, 0);
        }

        return slotCount;
    }

    /// <summary>
    /// The source matrix keeps its translation in M41 to M43 (row vectors), so it is transposed
    /// here and the terms that involve z exactly once change sign. A translation of (1, 2, 3) ends
    /// up as 1, 2, -3 in the W components of the three rows.
    /// </summary>
    private static void Pack(in MeshDraw d, ref InstanceData o)
    {
        // C = F·Mᵀ·F as three rows of an affine, column-vector matrix.
        ref readonly var m = ref d.World;
        o.Row0 = new Vector4(m.M11, m.M21, -m.M31, m.M41);
        o.Row1 = new Vector4(m.M12, m.M22, -m.M32, m.M42);
        o.Row2 = new Vector4(-m.M13, -m.M23, m.M33, -m.M43);
        o.Color = d.Color.ToVector4();
        o.Overlay = d.Overlay.ToVector4();
        o.Unlit = d.Unlit ? 1f : 0f;
    }

    /// <summary>
    /// Draws the non-empty groups with keys from fromKey up to but not including toKey, using the
    /// counts and starts left by GroupMeshes. Shader and vertex array are unbound afterwards so
    /// that raylib's own batch can continue.
    /// </summary>
    private void DrawGroups(int fromKey, int toKey)
    {
        var slotCount = slots.Count;
        var any = false;
        for (var k = fromKey; k < toKey; k++)
        {
            if (counts[k] == 0)
            {
                continue;
            }

            var mesh = slots[k % slotCount];
            if (mesh is null)
            {
                continue;
            }

            if (!any)
            {
                // Geometry raylib has queued is flushed first, and only if there is a group to
                // draw, so it reaches the screen before these direct draw calls.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableShader(shader.Id);
                any = true;
            }

            DrawInstanced(mesh, starts[k], counts[k]);
        }

        if (any)
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();
        }
    }

    /// <summary>
    /// Draws count instances beginning at index first of the shared instance buffer. The group is
    /// selected by shifting the attribute offsets, which is why they are set again for each call;
    /// first = 10 starts at byte 840.
    /// </summary>
    private void DrawInstanced(GpuMesh mesh, int first, int count)
    {
        Rlgl.EnableVertexArray(mesh.Vao);
        Rlgl.EnableVertexBuffer(instanceVbo);
        var offset = first * InstanceStride;
        for (uint a = 0; a < 6; a++)
        {
            var location = Shaders.InstanceLocation + a;
            // Attributes 0 to 4 are the Vector4 fields at 16-byte steps; attribute 5 is the single
            // Unlit float at byte 80.
            Rlgl.SetVertexAttribute(location, a == 5 ? 1 : 4, Rlgl.FLOAT, false, InstanceStride, offset + (int)a * 16);
            // A divisor of 1 advances the attribute once per instance instead of once per vertex.
            Rlgl.SetVertexAttributeDivisor(location, 1);
            Rlgl.EnableVertexAttribute(location);
        }

        Rlgl.DisableVertexBuffer();
        if (mesh.IndexCount > 0)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        }
    }

    /// <summary>
    /// Brightness weights for red, green and blue. They sum to 1, so a grey keeps its own value.
    /// </summary>
    private static readonly Vector3 Luma = new(0.299f, 0.587f, 0.114f);

    /// <summary>
    /// Must run between BeginMode3D and EndMode3D, since it reads the current view and projection
    /// matrices. The values stay stored in the shader program, so the later translucent pass uses
    /// them without another call.
    /// </summary>
    private void SetUniforms(in EnvironmentSettings env)
    {
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var viewProjection = Raymath.MatrixMultiply(view, projection);

        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(locViewProjection, viewProjection);

        // A light direction of almost zero length cannot be normalised and is replaced by straight
        // down.
        var lightDirection = env.LightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(ToGl(env.LightDirection)) : -Vector3.UnitY;
        SetVec3(locLightDirection, lightDirection);
        // Hemispheric ambient: surfaces facing up catch a little of the sky's hue and more light,
        // those facing down read darker and warmer, so round primitives show their shape.
        var sky = Rgb(env.SkyColor);
        // The floor of 0.05 avoids dividing by zero for a black sky. Dividing by brightness leaves
        // only the hue: a sky of 0.5 grey becomes 1 and yields a skyAmbient of 1.05 in each
        // channel.
        var skyLuma = MathF.Max(0.05f, Vector3.Dot(sky, Luma));
        var skyAmbient = Vector3.Lerp(Vector3.One, sky / skyLuma, 0.3f) * 1.05f;
        var light = Rgb(env.LightColor) * MathF.Max(0f, env.LightIntensity);
        var ambient = Rgb(env.AmbientColor);

        // Exposure: a surface facing both the sun and the sky gets at most full light, so a colour
        // shows as picked where it is lit best instead of washing out to a pale, clipped tone.
        var peak = Vector3.Dot(ambient * skyAmbient + light, Luma);
        // For example, grey ambient 0.4 under a grey sky with white light of intensity 1 peaks at
        // 0.4 * 1.05 + 1 = 1.42, so light and ambient are both scaled by about 0.70. Dimmer scenes
        // are left as they are, not brightened.
        var exposure = peak > 1f ? 1f / peak : 1f;
        SetVec3(locLightColor, light * exposure);
        SetVec3(locAmbient, ambient * exposure);
        SetVec3(locSkyAmbient, skyAmbient);
        SetVec3(locGroundAmbient, new Vector3(0.6f, 0.55f, 0.5f));
        SetVec3(locCameraPosition, cameraPosition);
        SetVec3(locFogColor, Rgb(env.FogColor));
        SetVec3(locFogParams, new Vector3(env.FogStart, env.FogEnd, env.FogEnabled ? 1f : 0f));
        Rlgl.DisableShader();
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Writes to the shader that is currently enabled. A location of -1 means the linked program
    /// has no such active uniform, and the value is skipped.
    /// </summary>
    private static void SetVec3(int location, Vector3 value)
    {
        if (location >= 0)
        {
            Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    /// <summary>
    /// Draws each blob as a flat, horizontal quad of side 2 * Radius, textured with the soft disc.
    /// Depth writes are off so overlapping blobs blend instead of cutting into each other.
    /// </summary>
    private void DrawShadows(ReadOnlySpan<ShadowBlob> blobs)
    {
        if (blobs.Length == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(shadowTexture.Id);
        for (var i = 0; i < blobs.Length; i++)
        {
            ref readonly var b = ref blobs[i];
            var alpha = Math.Clamp(b.Opacity, 0f, 1f);
            if (alpha <= 0f || b.Radius <= 0f)
            {
                continue;
            }

            var c = ToGl(b.Position);
            var r = b.Radius;
            // Lifted slightly above the given position so the quad does not flicker against a
            // floor at the same height.
            var y = c.Y + 0.02f;
            // Makes room for four vertices before Begin, so that a full batch is flushed between
            // quads and not inside one.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(0, 0, 0, (byte)(alpha * 255f + 0.5f));
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex3f(c.X - r, y, c.Z - r);
            Rlgl.TexCoord2f(0f, 1f);
            Rlgl.Vertex3f(c.X - r, y, c.Z + r);
            Rlgl.TexCoord2f(1f, 1f);
            Rlgl.Vertex3f(c.X + r, y, c.Z + r);
            Rlgl.TexCoord2f(1f, 0f);
            Rlgl.Vertex3f(c.X + r, y, c.Z - r);
            Rlgl.End();
        }

        Rlgl.SetTexture(0);
        // The quads are only queued until this flush; restoring culling and depth writes before it
        // would apply the restored state to them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Draws a line as a camera-facing quad when it is wide enough on screen, otherwise as a plain
    /// one-pixel line. Culling is off because the quad's winding depends on the line's direction.
    /// </summary>
    private void DrawLines(ReadOnlySpan<LineDraw> lines)
    {
        if (lines.Length == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < lines.Length; i++)
        {
            ref readonly var l = ref lines[i];
            var a = ToGl(l.From);
            var b = ToGl(l.To);
            var color = ToRl(l.Color);
            var mid = (a + b) * 0.5f;
            // Only the axis matters here: reversing it flips side, which swaps the two long edges
            // of the same quad. In orthographic view the axis is the same for every line.
            var toCamera = orthographic ? -Vector3.Cross(cameraRight, cameraUp) : cameraPosition - mid;
            var distance = orthographic ? 1f : MathF.Max(0.01f, toCamera.Length());
            // With pixelsPerUnitAtOne at 935, a line of width 0.02 covers about 1.9 pixels at
            // distance 10 and becomes a quad; at distance 20 it covers 0.9 and is drawn thin.
            var widthPixels = l.Width * pixelsPerUnitAtOne / distance;
            var dir = b - a;
            var side = Vector3.Cross(dir, toCamera);
            // side is near zero when the line has no length or points straight along the view
            // axis; normalising it would then give no usable direction.
            if (widthPixels <= 1.5f || side.LengthSquared() < 1e-12f)
            {
                Raylib.DrawLine3D(a, b, color);
                continue;
            }

            side = Vector3.Normalize(side) * (l.Width * 0.5f);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(a - side);
            Vertex(a + side);
            Vertex(b + side);
            Vertex(b - side);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws solid-coloured squares that face the camera, in list order and without sorting. Depth
    /// writes are off so they do not hide one another, while opaque geometry in front still covers
    /// them.
    /// </summary>
    private void DrawBillboards(ReadOnlySpan<BillboardDraw> billboards)
    {
        if (billboards.Length == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (var i = 0; i < billboards.Length; i++)
        {
            ref readonly var b = ref billboards[i];
            if (b.Size <= 0f || b.Color.A <= 0f)
            {
                continue;
            }

            var c = ToGl(b.Position);
            var (sin, cos) = MathF.SinCos(b.Rotation * MathF.PI / 180f);
            var h = b.Size * 0.5f;
            // Turns the camera's axes by Rotation degrees within the screen plane and scales them
            // to half the size. At 90 degrees right becomes the camera's up and up becomes its
            // left.
            var right = (cameraRight * cos + cameraUp * sin) * h;
            var up = (cameraUp * cos - cameraRight * sin) * h;
            var color = ToRl(b.Color);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(c - right - up);
            Vertex(c + right - up);
            Vertex(c + right + up);
            Vertex(c - right + up);
            Rlgl.End();
        }

        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    internal static RlColor ToRl(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamps to 0..1 and rounds to the nearest step, so 0.5 becomes 128.
    /// </summary>
    private static byte ToByte(float v) => v >= 1f ? (byte)255 : v <= 0f ? (byte)0 : (byte)(v * 255f + 0.5f);

    /// <summary>Finds (uploading if new or changed) the slot of a run-time mesh; -1 when it has nothing to draw.</summary>
    private int ResolveMesh(EngineMesh mesh)
    {
        // The ref stays usable only while nothing is added to meshes, and the code below adds
        // nothing.
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(meshes, mesh.Id, out var exists);
        if (exists && entry.Version == mesh.Version)
        {
            entry.LastUsed = frameNumber;
            return entry.Slot;
        }

        // The exists test matters: a fresh entry has Slot 0 by default, which is a built-in shape
        // and must not be unloaded.
        if (exists && entry.Slot >= 0)
        {
            slots[entry.Slot]?.Unload();
            slots[entry.Slot] = null;
            freeSlots.Push(entry.Slot);
        }

        entry.Version = mesh.Version;
        entry.LastUsed = frameNumber;
        // Stored before the upload, so a mesh that is empty or has bad indices is remembered as -1
        // and not examined again until its version changes.
        entry.Slot = -1;
        var gpu = UploadMesh(mesh);
        if (gpu is null)
        {
            return -1;
        }

        // Reusing freed slots keeps the list short, and with it the number of keys GroupMeshes and
        // DrawGroups walk through.
        if (freeSlots.Count > 0)
        {
            entry.Slot = freeSlots.Pop();
            slots[entry.Slot] = gpu;
        }
        else
        {
            entry.Slot = slots.Count;
            slots.Add(gpu);
        }

        return entry.Slot;
    }

    /// <summary>
    /// Checks a mesh, mirrors it into GL space and uploads it; used for built-in and run-time
    /// meshes alike. Returns null when there is no full triangle or an index is out of range. One
    /// or two leftover indices at the end are ignored.
    /// </summary>
    private GpuMesh? UploadMesh(EngineMesh mesh)
    {
        var positions = mesh.Vertices;
        var indices = mesh.Indices;
        var triangleCount = indices.Length / 3;
        if (positions.Length == 0 || triangleCount == 0)
        {
            return null;
        }

        for (var i = 0; i < triangleCount * 3; i++)
        {
            // The unsigned cast catches negative indices too, since -1 turns into 4294967295.
            if ((uint)indices[i] >= (uint)positions.Length)
            {
                if (!warnedBadMesh)
                {
                    // Warns once per renderer, not once per mesh, so the log is not flooded.
                    warnedBadMesh = true;
                    Log.Warning($"mesh {mesh.Id}: index {indices[i]} is out of range ({positions.Length} vertices); not drawn");
                }

                return null;
            }
        }

        // Normals are used only if there is one per vertex; otherwise they are computed in engine
        // space and mirrored along with the positions.
        var normals = mesh.Normals.Length == positions.Length ? mesh.Normals : ComputeNormals(positions, indices);
        var colors = mesh.Colors is { } c && c.Length == positions.Length ? c : null;

        MeshVertex Mirrored(int i) => new(
            ToGl(positions[i]),
            ToGl(normals[i]),
            colors is null ? 0xFFFFFFFFu : Pack(colors[i]));

        // Mirroring z flips handedness, so each triangle's winding is reversed to stay front-facing.
        if (positions.Length <= ushort.MaxValue)
        {
            var vertices = new MeshVertex[positions.Length];
            for (var i = 0; i < vertices.Length; i++)
            {
                vertices[i] = Mirrored(i);
            }

            var list = new ushort[triangleCount * 3];
            for (var t = 0; t < triangleCount; t++)
            {
                list[t * 3] = (ushort)indices[t * 3];
                list[t * 3 + 1] = (ushort)indices[t * 3 + 2];
                list[t * 3 + 2] = (ushort)indices[t * 3 + 1];
            }

            return GpuMesh.Upload(vertices, list);
        }

        // Too many vertices for 16-bit indices, so each triangle gets its own three copies and no
        // index list: 100,000 triangles become 300,000 vertices. DrawInstanced takes its
        // non-indexed branch for an IndexCount of 0.
        var expanded = new MeshVertex[triangleCount * 3];
        for (var t = 0; t < triangleCount; t++)
        {
            expanded[t * 3] = Mirrored(indices[t * 3]);
            expanded[t * 3 + 1] = Mirrored(indices[t * 3 + 2]);
            expanded[t * 3 + 2] = Mirrored(indices[t * 3 + 1]);
        }

        return GpuMesh.Upload(expanded, []);
    }

    /// <summary>
    /// Red goes in the lowest byte and alpha in the highest, so opaque red is 0xFF0000FF.
    /// </summary>
    private static uint Pack(Color c) =>
        ToByte(c.R) | ((uint)ToByte(c.G) << 8) | ((uint)ToByte(c.B) << 16) | ((uint)ToByte(c.A) << 24);

    /// <summary>
    /// Smooth normals: each triangle adds its cross product to its three vertices. The product's
    /// length is twice the triangle's area, so larger triangles weigh more. Indices must already be
    /// checked, as UploadMesh does.
    /// </summary>
    private static Vector3[] ComputeNormals(Vector3[] positions, int[] indices)
    {
        var normals = new Vector3[positions.Length];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }

        for (var i = 0; i < normals.Length; i++)
        {
            // Vertices that no triangle uses, or whose contributions cancel out, get an upward
            // normal instead of NaN.
            normals[i] = normals[i].LengthSquared() < 1e-20f ? Vector3.UnitY : Vector3.Normalize(normals[i]);
        }

        return normals;
    }

    /// <summary>
    /// Drops run-time meshes not drawn for more than 600 frames. One last used in frame 100 stays
    /// at the check in frame 480 (age 380) and goes at 720 (age 620).
    /// </summary>
    private void EvictStaleMeshes()
    {
        foreach (var (id, entry) in meshes)
        {
            if (frameNumber - entry.LastUsed <= EvictAfterFrames)
            {
                continue;
            }

            if (entry.Slot >= 0)
            {
                slots[entry.Slot]?.Unload();
                // The slot is emptied but not removed from the list, because removal would shift
                // the indices stored in other entries.
                slots[entry.Slot] = null;
                freeSlots.Push(entry.Slot);
            }

            meshes.Remove(id);
        }
    }

    /// <summary>
    /// Grows the CPU array and the GPU buffer, each by at least doubling. Old contents are not
    /// carried over, so it has to be called before instances are packed.
    /// </summary>
    private void EnsureInstanceCapacity(int count)
    {
        if (count > instances.Length)
        {
            instances = new InstanceData[Math.Max(count, instances.Length * 2)];
        }

        if (count <= instanceCapacity)
        {
            return;
        }

        if (instanceVbo != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceVbo);
        }

        instanceCapacity = Math.Max(count, instanceCapacity * 2);
        // The buffer gets a new id here; vertex arrays do not go stale because DrawInstanced binds
        // the current one for each group.
        instanceVbo = Rlgl.LoadVertexBuffer(null, instanceCapacity * InstanceStride, true);
        Rlgl.DisableVertexBuffer();
    }

    /// <summary>
    /// Builds a white disc whose alpha fades smoothly from the centre to zero at the rim.
    /// </summary>
    private static Texture2D CreateShadowTexture()
    {
        const int size = 64;
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                // Distance from the centre, 0 in the middle and 1 at the rim; the corners lie
                // beyond 1 and are clamped, which makes them fully transparent.
                var t = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                // Halfway out, t = 0.5 gives 0.75 * 0.75 = 0.5625, stored as 143.
                var a = (1f - t * t) * (1f - t * t);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f + 0.5f);
            }
        }

        // The image borrows the pinned managed array only while it is uploaded, so it must not be
        // passed to UnloadImage.
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    public void Dispose()
    {
        // slots holds built-in and run-time meshes alike, so this loop frees them all; meshes only
        // stores indices into it.
        foreach (var mesh in slots)
        {
            mesh?.Unload();
        }

        slots.Clear();
        meshes.Clear();
        if (instanceVbo != 0)
        {
            Rlgl.UnloadVertexBuffer(instanceVbo);
            instanceVbo = 0;
        }

        Raylib.UnloadTexture(shadowTexture);
        Raylib.UnloadShader(shader);
    }

    /// <summary>
    /// Copied to the GPU byte for byte, so field order and the absence of padding are part of the
    /// vertex format.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct InstanceData
    {
        public Vector4 Row0;
        public Vector4 Row1;
        public Vector4 Row2;
        public Vector4 Color;
        public Vector4 Overlay;
        public float Unlit;
    }

    private struct MeshEntry
    {
        /// <summary>
        /// Index into slots, or -1 when this version of the mesh has nothing to draw.
        /// </summary>
        public int Slot;
        public int Version;
        public long LastUsed;
    }
}
