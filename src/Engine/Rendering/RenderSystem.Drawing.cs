/*
 * Draws the scene for one camera at a time, into the running frame or into an off-screen target
 * that is read back as a texture. RenderCamera leads the way: it takes matrices and frustum from
 * the camera, lets Collect turn visible renderers into sorted opaque and transparent items, then
 * runs the draw passes, which merge matching neighbours into instanced calls. Item arrays,
 * instance buffer, frustum and the cached blend, cull and depth state are fields reused from
 * camera to camera, so one camera's passes must end before the next one's Collect. Programs and
 * textures that reach the GPU here are listed for Shutdown to free.
 */
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlColor = Raylib_cs.Color;

namespace Brawlor.Engine;

public sealed partial class RenderSystem
{

    /// <summary>
    /// Does nothing without graphics, and outside the drawing window only logs a warning, because
    /// RenderCamera needs the frame that Render3D has opened.
    /// </summary>
    internal void RenderNow(Camera cam)
    {
        if (!_rt.Backend.HasGraphics) return;
        if (!_drawing)
        {
            Debug.LogWarning($"Camera {cam.name}: Render() works only while the frame draws (3D or UI pass)");
            return;
        }
        RenderCamera(cam);
    }

    private bool _drawing; // from the 3D pass to the end of the frame, so the UI pass may call Camera.Render()
    /// <summary>
    /// Call it after the UI pass: from here until the next Render3D sets the flag again, RenderNow
    /// turns cameras away.
    /// </summary>
    public void EndFrame() => _drawing = false;

    /// <summary>Draws one camera into an off-screen target and reads it back (see <see cref="Camera.RenderToTexture"/>).</summary>
    internal unsafe Texture2D? RenderToTexture(Camera cam, int width, int height)
    {
        if (!_rt.Backend.HasGraphics) return null;
        // The upper limit also bounds the read-back buffer: 4096 x 4096 x 4 bytes is 64 MiB.
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
            throw new ArgumentOutOfRangeException(nameof(width), $"render target {width}x{height} must be 1..4096 on each side");
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            // Holds just while this camera draws; the inner finally clears it even when a pass
            // throws, so later cameras get the real screen size again.
            Camera.targetOverride = (width, height);
            Raylib.BeginTextureMode(target);
            try { RenderCamera(cam); }
            finally
            {
                Raylib.EndTextureMode();
                // EndTextureMode goes back to the default framebuffer, so an active multisample
                // target has to be bound again, and after that call, or the rest of the frame
                // would miss it.
                MsaaTarget.Active?.Rebind();
                Camera.targetOverride = null;
            }
            var img = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref img); // GL rows run bottom to top
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            // Four bytes per pixel fits because the image was just converted to RGBA8. The pixels
            // are copied to managed memory before UnloadImage frees the native ones.
            var bytes = new byte[width * height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            Raylib.UnloadImage(img);
            return new Texture2D(width, height, bytes) { name = cam.name + " render" };
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>
    /// The order matters throughout: matrices before Collect, which culls against the frustum, and
    /// Collect before the passes that read its arrays.
    /// </summary>
    private void RenderCamera(Camera cam)
    {
        // Raised before the matrices are read, so a handler can still move or change the camera
        // for this very picture.
        Camera.RaisePreRender(cam);
        var view = cam.worldToCameraMatrix;
        var proj = cam.projectionMatrix;
        _viewProj = view * proj;
        // Counts cameras, not frames: a new stamp makes EnsureFrame send the uniforms again, since
        // view position and fog may differ from the last camera's.
        _frameStamp++;
        ExtractFrustum(_viewProj);
        var camPos = cam.viewPosition;
        var camFwd = Vector3.Transform(Vector3.UnitZ, cam.viewRotation);

        Collect(cam, camPos, camFwd);

        int sw = Camera.ScreenWidth, sh = Camera.ScreenHeight;
        // The viewport rectangle is in fractions of the screen: X = 0.5 on a 1280 pixel wide
        // target starts at pixel 640.
        int vx = (int)MathF.Round(cam.viewportRect.X * sw), vy = (int)MathF.Round(cam.viewportRect.Y * sh);
        int vw = cam.pixelWidth, vh = cam.pixelHeight;
        bool full = vx == 0 && vy == 0 && vw == sw && vh == sh;

        // Vertices that raylib still holds would be drawn with the viewport in force when they are
        // flushed, so they go out before it changes.
        Rlgl.DrawRenderBatchActive();
        if (!full) Rlgl.Viewport(vx, vy, vw, vh);
        Clear(cam, full, vx, vy, vw, vh);

        // Called for its depth test and matrix stack set-up; the 60 degree projection is a filler
        // that the next two calls replace with the camera's own matrices. They are transposed
        // because raylib multiplies column vectors and System.Numerics row vectors.
        Raylib.BeginMode3D(new Camera3D(camPos, camPos + camFwd, Vector3.UnitY, 60f, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The view mirrors x (see Camera.worldToCameraMatrix): outside faces reach the screen clockwise.
        Rlgl.SetCullFace(0);
        // Start from known states whatever the previous pass (the UI) left behind.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        // These fields must mirror what GL was just told, as SetState skips calls when they
        // already match. Opaque fits the Alpha mode set above, because SetState maps everything
        // but Additive to it.
        _blend = BlendMode.Opaque;
        _cullOff = false;
        _depthWriteOff = false;

        var frame = FrameUniforms(camPos);
        // Opaque items fill the depth buffer first; both kinds of shadow then blend over the
        // surfaces, and transparent items come last to blend over all of that. Ground shadows also
        // read the opaque list, so it has to stay filled until the end.
        DrawOpaque(frame);
        DrawGroundShadows(cam, frame);
        DrawShadows(cam, frame);
        DrawTransparent(frame);
        _instancer.End();
        SetState(BlendMode.Opaque, false, false);
        Camera.RaisePostRender(cam);
        // Flushes what post-render handlers may have batched while this camera's matrices and cull
        // face still apply; the cull face then returns to raylib's default.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        if (!full) Rlgl.Viewport(0, 0, sw, sh);

        // Drops the references to renderers, meshes and materials. Left in place, they would keep
        // dead meshes from being collected and their GPU copies from being swept.
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);
    }

    /// <summary>
    /// Flags other than the two cases leave the picture and depth as the previous camera left them.
    /// </summary>
    private static void Clear(Camera cam, bool full, int x, int y, int w, int h)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.SolidColor:
                var c = cam.backgroundColor;
                // A GL clear ignores the viewport and obeys the scissor, so a camera covering part
                // of the screen needs it to spare its neighbours' pixels.
                if (!full) { Rlgl.EnableScissorTest(); Rlgl.Scissor(x, y, w, h); }
                Rlgl.ClearColor(c.R8, c.G8, c.B8, c.A8); // alpha matters for off-screen renders (icons)
                Rlgl.ClearScreenBuffers();
                if (!full) Rlgl.DisableScissorTest();
                break;
            case CameraClearFlags.Depth:
                GlExtra.ClearDepth();
                break;
        }
    }

    /// <summary>
    /// Lighting and fog values shared by all draws of one camera. lightDir points towards the
    /// light, against its travel; fogParams holds mode, density, start and end, or zeros when fog
    /// is off.
    /// </summary>
    private struct Frame
    {
        public Vector3 lightDir, lightColor, sky, ground, fogColor, camPos;
        public Vector4 fogParams;
    }

    /// <summary>
    /// Takes the enabled light with the highest intensity as the sun, the first in the list on a
    /// tie, and falls back to RenderSettings when none is enabled.
    /// </summary>
    private Frame FrameUniforms(Vector3 camPos)
    {
        Light? sun = null;
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (!l.isActiveAndEnabled) continue;
            if (sun == null || l.intensity > sun.intensity) sun = l;
        }
        Vector3 dir;
        Color col;
        if (sun != null) { dir = sun.direction; col = sun.color * sun.intensity; }
        else { dir = RenderSettings.sunDirection; col = RenderSettings.sunColor; }
        var f = new Frame
        {
            lightDir = -MathX.NormalizedOrZero(dir),
            lightColor = new Vector3(col.r, col.g, col.b),
            sky = Rgb(RenderSettings.ambientLight),
            ground = Rgb(RenderSettings.ambientGroundColor),
            fogColor = Rgb(RenderSettings.fogColor),
            camPos = camPos,
            fogParams = RenderSettings.fog
                ? new Vector4((int)RenderSettings.fogMode, RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance)
                : Vector4.Zero,
        };
        return f;
    }

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Fills the two item arrays from the renderers that pass the layer mask and the frustum test,
    /// one item per material, and sorts them by a 64-bit key whose highest bits weigh most.
    /// </summary>
    private void Collect(Camera cam, Vector3 camPos, Vector3 camFwd)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        int mask = cam.cullingMask;
        float far = MathF.Max(cam.farClipPlane, 1f);
        // Pixels covered by one world unit, for perspective at distance 1. With 1080 pixels and a
        // 60 degree field of view that is 540 / 0.577, about 935, so a radius of 1 at distance 10
        // spans about 94 pixels.
        float pixelsPerUnit = cam.orthographic
            ? cam.pixelHeight * 0.5f / MathF.Max(cam.orthographicSize, 1e-4f)
            : cam.pixelHeight * 0.5f / MathF.Tan(cam.fieldOfView * MathX.Deg2Rad * 0.5f);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if ((mask & (1 << r.gameObject.layer)) == 0) continue;
            var mats = r.MaterialsNoCopy;
            if (mats.Length == 0) continue;
            var mesh = r.PrepareDraw(cam, out var world);
            if (mesh == null || mesh.indexCount == 0 || mesh.drawIndexCount == 0) continue;
            // Bounds of a dynamic renderer are taken as world space already; others are moved
            // there by the placement.
            var wb = r.IsDynamic ? mesh.bounds : mesh.bounds.Transformed(world);
            if (!InFrustum(wb)) continue;
            // Render3D resets this once before its cameras, so it ends up true when any one of
            // them saw the renderer.
            r.isVisible = true;
            // Depth along the view direction, not straight-line distance; negative when the centre
            // lies behind the camera.
            float dist = Vector3.Dot(wb.center - camPos, camFwd);
            // Steps down the chain while the size is below the current level's limit, so several
            // levels can be skipped at once. A centre at or behind the camera counts as 0.001
            // away, which gives a huge size and keeps full detail.
            if (mesh.lowDetail != null)
            {
                // Radius on screen in pixels picks the level of detail.
                float px = wb.extents.Length() * (cam.orthographic ? pixelsPerUnit : pixelsPerUnit / MathF.Max(dist, 1e-3f));
                while (mesh.lowDetail != null && px < mesh.lowDetailBelowPixels) mesh = mesh.lowDetail;
            }
            r.drawnMesh = mesh;
            var block = r.Block;
            for (int m = 0; m < mats.Length; m++)
            {
                var mat = mats[m];
                var item = new DrawItem { renderer = r, mesh = mesh, material = mat, world = world, state = mat.state };
                block?.ApplyTo(ref item.state);
                if (mat.IsTransparent)
                {
                    // Key from the top: 12 bits of queue, 8 of sorting layer, 16 of order (shifted
                    // by 32768 so negative orders sort first), 28 of inverted depth. At half the
                    // far distance the depth part is 0x07FFFFFF, at a quarter 0x0BFFFFFF, so the
                    // farther item is drawn first.
                    ulong q = (ulong)Math.Clamp(mat.renderQueue, 0, 4095);
                    ulong layerOrder = (ulong)Math.Clamp(r.sortingLayerID, 0, 255);
                    ulong order = (ulong)Math.Clamp(r.sortingOrder + 32768, 0, 65535);
                    ulong d = (ulong)(MathX.Clamp01(dist / far) * 0x0FFFFFFF);
                    ulong key = (q << 52) | (layerOrder << 44) | (order << 28) | (0x0FFFFFFFUL - d);
                    Push(ref _transparent, ref _transparentKeys, ref _transparentCount, item, key);
                }
                else
                {
                    ulong q = (ulong)Math.Clamp(mat.renderQueue, 0, 4095);
                    // -1 marks an item that is drawn alone: a dynamic mesh, or a shader without an
                    // instanced form.
                    int sig = mesh.dynamic ? -1 : BatchSignature(mat);
                    // Overrides of colour, "_Multiple" or emission travel with the copy; others need a batch of their own.
                    if (sig >= 0 && block != null && !SameBatch(mat.state, item.state)) sig = BatchSignature(mat, item.state);
                    item.sig = sig;
                    // Within a queue, batchable items sort by signature and then mesh, which puts
                    // equal ones side by side; bit 51 sends the rest after them, by material and
                    // mesh. Ids are cut to fit, but a clash merely splits runs, as DrawOpaque
                    // compares the full signature and the mesh itself.
                    ulong key = sig >= 0
                        ? (q << 52) | ((ulong)(uint)(sig & 0x7FFF) << 36) | ((ulong)(uint)(mesh.id & 0xFFFFFF) << 12)
                        : (q << 52) | (1UL << 51) | ((ulong)(uint)(mat.id & 0xFFFFF) << 24) | (ulong)(uint)(mesh.id & 0xFFFFFF);
                    Push(ref _opaque, ref _opaqueKeys, ref _opaqueCount, item, key);
                }
            }
        }
        Array.Sort(_opaqueKeys, _opaque, 0, _opaqueCount);
        Array.Sort(_transparentKeys, _transparent, 0, _transparentCount);
    }

    /// <summary>
    /// Cached on the material until its version or the GL context changes, so a change that affects
    /// batching must raise the version. -1 is cached too.
    /// </summary>
    private int BatchSignature(Material m)
    {
        if (m.batchVersion == m.version && m.batchContext == _context) return m.batchSig;
        int sig = -1;
        if (m.shader.instanced != null && !m.IsTransparent) sig = BatchSignature(m, m.state);
        m.batchSig = sig;
        m.batchVersion = m.version;
        m.batchContext = _context;
        return sig;
    }

    /// <summary>
    /// Numbers distinct keys 0, 1, 2 and so on as they first appear; materials with equal keys get
    /// the same number and can share a call. Colour, multiple and emission stay out of the key
    /// because Pack stores them per copy.
    /// </summary>
    private int BatchSignature(Material m, in ShaderState st)
    {
        var key = new BatchKey(m.shader, st.texture, st.unlit, st.clipOn,
            new Vector4ClipRect(st.clipRect.X, st.clipRect.Y, st.clipRect.Z, st.clipRect.W), m.doubleSided, m.renderQueue);
        if (!_batchSigs.TryGetValue(key, out int sig))
        {
            sig = _batchSigs.Count;
            _batchSigs[key] = sig;
        }
        return sig;
    }

    /// <summary>
    /// Compares the state fields that BatchKey also holds; a new field that copies in a call must
    /// share belongs in both. The clip rectangle counts only while clipping is on.
    /// </summary>
    private static bool SameBatch(in ShaderState a, in ShaderState b)
        => ReferenceEquals(a.texture, b.texture) && a.unlit == b.unlit && a.clipOn == b.clipOn && (!a.clipOn || a.clipRect == b.clipRect);

    private void DrawOpaque(in Frame frame)
    {
        for (int i = 0; i < _opaqueCount;)
        {
            ref var it = ref _opaque[i];
            int j = i + 1;
            // Without this test two neighbours marked -1 would look equal and merge: signatures 3,
            // 3, -1, -1 with one mesh must give runs of 2, 1 and 1.
            if (it.sig >= 0)
                while (j < _opaqueCount && _opaque[j].sig == it.sig && ReferenceEquals(_opaque[j].mesh, it.mesh)) j++;
            DrawRun(_opaque, i, j - i, frame);
            i = j;
        }
    }

    /// <summary>
    /// Back to front. A run of neighbours in that order with the same mesh and material (the pools of light under
    /// pick-ups, side by side on the ground) goes as one instanced call: GL blends the copies in their order, so the
    /// picture is the same as one call each.
    /// </summary>
    private void DrawTransparent(in Frame frame)
    {
        for (int i = 0; i < _transparentCount;)
        {
            ref var it = ref _transparent[i];
            int j = i + 1;
            // Testing the first item is enough, as the others must share its mesh and material.
            // States are still compared, because a renderer's block can override the texture or
            // clipping.
            if (CanInstance(it.mesh, it.material))
                while (j < _transparentCount && ReferenceEquals(_transparent[j].mesh, it.mesh) && ReferenceEquals(_transparent[j].material, it.material)
                       && SameBatch(it.state, _transparent[j].state)) j++;
            DrawRun(_transparent, i, j - i, frame);
            i = j;
        }
    }

    /// <summary>Draws items[start..start+n): one plain call for a single item, else one instanced call for the run.</summary>
    private void DrawRun(DrawItem[] items, int start, int n, in Frame frame)
    {
        ref var first = ref items[start];
        if (n == 1) { Draw(ref first, frame); return; }
        // Old contents need not survive here, as the loop below refills the buffer. From a length
        // of 100, a run of 130 grows it to 200 and a run of 250 to 250.
        if (_instances.Length < n) Array.Resize(ref _instances, Math.Max(n, _instances.Length * 2));
        for (int k = 0; k < n; k++)
        {
            ref var x = ref items[start + k];
            _instances[k] = Pack(x.world, x.state);
        }
        // An opaque run can mix materials of one signature; the first stands for all, and what
        // differs between them was packed per copy.
        DrawBatch(first.mesh, first.material, first.state, n, frame);
    }

    /// <summary>Whether copies of this mesh may share one instanced call: a program with an instanced form, the whole fixed mesh.</summary>
    private static bool CanInstance(Mesh mesh, Material mat)
        => mat.shader.instanced != null && !mesh.dynamic && (mesh.drawIndexCount < 0 || mesh.drawIndexCount >= mesh.indexCount);

    /// <summary>
    /// The copy's placement for the instanced shader. GL reads each row of this row-vector matrix as a
    /// column, so it arrives as the column-vector matrix; its unused last column entries (always
    /// 0, 0, 0, 1 for a placement) carry the colour.
    /// </summary>
    private static InstanceData Pack(in Matrix4x4 world, in ShaderState s) => Pack(world, s.color, s.multiple, s.emission);

    private static InstanceData Pack(in Matrix4x4 world, Vector4 color, float multiple, Vector3 emission)
    {
        var p = world;
        p.M14 = color.X; p.M24 = color.Y; p.M34 = color.Z; p.M44 = color.W;
        return new InstanceData { placement = p, extra = new Vector4(multiple, emission.X, emission.Y, emission.Z) };
    }

    /// <summary>
    /// Draws the first count entries of _instances, which the caller fills beforehand, and needs a
    /// shader with an instanced form. Draws nothing if the program is missing or has no instance
    /// input.
    /// </summary>
    private void DrawBatch(Mesh mesh, Material mat, in ShaderState state, int count, in Frame frame)
    {
        var prog = Program(mat.shader.instanced!.VariantFor(state.clipOn, state.texture != null));
        if (prog == null || prog.locInstance < 0) return;
        SetState(mat.blendMode, mat.doubleSided, mat.IsTransparent);
        EnsureFrame(prog, mat.blendMode, frame);
        // Noted before Prepare and TextureId run, so that the check further down can tell whether
        // either of them uploaded something.
        int uploads = _uploaded.Uploads, textures = _textures.Count;
        // Held by reference, so the triangle count set for a dynamic mesh lands in the stored
        // record; DrawMesh works on a copy instead.
        ref var rl = ref GpuMeshes.Prepare(mesh, _context, _uploaded);
        if (mesh.dynamic) rl.TriangleCount = (mesh.drawIndexCount < 0 ? mesh.indexCount : Math.Min(mesh.drawIndexCount, mesh.indexCount)) / 3;
        uint tex = TextureId(state.texture);
        // An upload binds buffers and textures of its own: what the instancer keeps bound is no longer so.
        if (uploads != _uploaded.Uploads || textures != _textures.Count) _instancer.End();
        _instancer.Draw(prog, ref mesh.gpu, _instances, count, _viewProj, _frameStamp, tex, state);
        DrawCalls++;
        TrianglesDrawn += mesh.gpu.mesh.TriangleCount * count;
    }

    private uint TextureId(Texture2D? tex)
    {
        // Without a texture, raylib's default one is used, a single white pixel that leaves the
        // colour as it is.
        if (tex == null) return Rlgl.GetTextureIdDefault();
        // Listed before the upload so Shutdown can free it; the longer list is also how DrawBatch
        // notices that a texture was uploaded.
        if (tex.glContext != _context || tex.glId == 0) _textures.Add(tex);
        return tex.Upload(_context);
    }

    /// <summary>
    /// Sends the camera-wide uniforms to a program once per camera, and again when it switches
    /// between additive and other blending. Additive draws fade to black in fog: adding black
    /// changes nothing, whereas adding the fog colour would brighten the picture.
    /// </summary>
    private void EnsureFrame(GpuProgram prog, BlendMode blend, in Frame frame)
    {
        bool additive = blend == BlendMode.Additive;
        if (prog.frameStamp == _frameStamp && prog.frameAdditive == additive) return;
        prog.frameStamp = _frameStamp;
        prog.frameAdditive = additive;
        prog.SetFrame(frame.lightDir, frame.lightColor, frame.sky, frame.ground, additive ? Vector3.Zero : frame.fogColor, frame.fogParams, frame.camPos);
    }

    /// <summary>
    /// Both arrays double together, because the sort pairs them index by index. They must start
    /// non-empty, as doubling zero makes no room.
    /// </summary>
    private static void Push(ref DrawItem[] items, ref ulong[] keys, ref int count, in DrawItem item, ulong key)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        items[count] = item;
        keys[count] = key;
        count++;
    }

    /// <summary>
    /// A point is inside when x, y and z each lie between -w and w in clip space; w + x &gt;= 0,
    /// for one, is the left plane. Order: left, right, bottom, top, near, far, with normals
    /// pointing inwards.
    /// </summary>
    private void ExtractFrustum(Matrix4x4 m)
    {
        // Planes of clip space for row vectors: column 4 ± column k.
        _frustum[0] = Plane.Normalize(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41));
        _frustum[1] = Plane.Normalize(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41));
        _frustum[2] = Plane.Normalize(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42));
        _frustum[3] = Plane.Normalize(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42));
        _frustum[4] = Plane.Normalize(new Plane(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43));
        _frustum[5] = Plane.Normalize(new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43));
    }

    private bool InFrustum(in Bounds b)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _frustum[i];
            // Half the box's reach along the plane normal. With extents of 1 and normal (1, 0, 0)
            // it is 1: a centre 1.5 behind the plane is rejected, one 0.5 behind is kept. A box
            // outside near a corner may still pass, which costs a draw but loses nothing.
            float r = b.extents.X * MathF.Abs(p.Normal.X) + b.extents.Y * MathF.Abs(p.Normal.Y) + b.extents.Z * MathF.Abs(p.Normal.Z);
            if (Vector3.Dot(p.Normal, b.center) + p.D < -r) return false;
        }
        return true;
    }

    /// <summary>
    /// Draws a dark disc on the ground below each enabled shadow on a visible layer. It refills
    /// _instances from the start, so earlier passes must have drawn theirs already.
    /// </summary>
    private void DrawShadows(Camera cam, in Frame frame)
    {
        if (_shadows.Count == 0) return;
        _shadowMaterial ??= Material.Unlit(Color.black, BlendMode.Alpha, null, "BlobShadow");
        var disc = Primitives.ShadowDisc;
        int mask = cam.cullingMask;
        int n = 0;
        for (int i = 0; i < _shadows.Count; i++)
        {
            var s = _shadows[i];
            if (!s.enabled || (mask & (1 << s.gameObject.layer)) == 0) continue;
            var p = s.transform.position;
            float h = p.Y - s.groundHeight;
            // Fades evenly with height and spreads as it fades: 0.5 up with a fadeHeight of 2
            // gives 0.75 strength and a radius 1.075 times as wide. A fadeHeight of zero or less
            // means no fading.
            float fade = s.fadeHeight > 0 ? 1f - MathX.Clamp01(h / s.fadeHeight) : 1f;
            // Up to 0.5 below the ground still counts as standing on it, at full strength.
            if (fade <= 0.001f || h < -0.5f) continue;
            float rad = s.radius;
            if (s.scaleWithObject) { var ls = s.transform.lossyScale; rad *= MathF.Max(MathF.Abs(ls.X), MathF.Abs(ls.Z)); }
            rad *= 1f + 0.3f * (1f - fade);
            var world = Matrix4x4.CreateScale(rad, 1f, rad) * Matrix4x4.CreateTranslation(p.X, s.groundHeight + 0.015f, p.Z);
            var wb = disc.bounds.Transformed(world);
            if (!InFrustum(wb)) continue;
            // Resizing keeps the entries already packed in this loop, which the single call at the
            // end still needs.
            if (_instances.Length <= n) Array.Resize(ref _instances, _instances.Length * 2);
            _instances[n++] = Pack(world, new Vector4(0, 0, 0, s.opacity * fade), 1f, Vector3.Zero);
        }
        // All shadows share mesh and material: one instanced call.
        if (n > 0) DrawBatch(disc, _shadowMaterial, _shadowMaterial.state, n, frame);
    }

    private void Draw(ref DrawItem it, in Frame frame) => DrawMesh(it.mesh, it.material, it.state, it.world, frame);

    private unsafe void DrawMesh(Mesh mesh, Material mat, in ShaderState state, in Matrix4x4 world, in Frame frame)
    {
        // Raylib.DrawMesh binds its own program and buffers, so the instancer has to let go of its
        // bindings first.
        _instancer.End();
        var prog = Program(mat.shader.VariantFor(state.clipOn, state.texture != null));
        if (prog == null) return;
        SetState(mat.blendMode, mat.doubleSided, mat.IsTransparent);
        EnsureFrame(prog, mat.blendMode, frame);
        prog.SetDraw(state);

        var rl = GpuMeshes.Prepare(mesh, _context, _uploaded);
        // A negative drawIndexCount means the whole mesh; larger values are capped at the indices
        // that exist.
        int indices = mesh.drawIndexCount < 0 ? mesh.indexCount : Math.Min(mesh.drawIndexCount, mesh.indexCount);
        rl.TriangleCount = indices / 3;
        if (rl.TriangleCount == 0) return;

        var map = prog.material.Maps;
        // DrawMesh binds the texture by its id alone; size and format are fillers.
        map[0].Texture = new RlTexture { Id = TextureId(state.texture), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var c = state.color;
        map[0].Color = new RlColor(ToByte(c.X), ToByte(c.Y), ToByte(c.Z), ToByte(c.W));
        Raylib.DrawMesh(rl, prog.material, Matrix4x4.Transpose(world));
        DrawCalls++;
        TrianglesDrawn += rl.TriangleCount;
    }

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 gives 128, 1.2 gives 255, negative values give 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// Calls GL just for what differs from the cached fields, so code that changes these states
    /// elsewhere must bring the fields back in line. Transparent draws leave depth unwritten, so
    /// they do not hide what is drawn after them.
    /// </summary>
    private void SetState(BlendMode blend, bool doubleSided, bool transparent)
    {
        if (blend != _blend)
        {
            Rlgl.SetBlendMode(blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            _blend = blend;
        }
        if (doubleSided != _cullOff)
        {
            if (doubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
            _cullOff = doubleSided;
        }
        if (transparent != _depthWriteOff)
        {
            if (transparent) Rlgl.DisableDepthMask(); else Rlgl.EnableDepthMask();
            _depthWriteOff = transparent;
        }
    }

    private GpuProgram? Program(Shader s)
    {
        if (s.glContext == _context) return s.program;
        // Marked before compiling, so a shader that fails is not compiled again on each draw; its
        // null program makes the draw methods return early.
        s.glContext = _context;
        s.program = GpuProgram.Compile(s);
        _compiled.Add(s);
        return s.program;
    }
}
