/*
 * Each frame, Render walks the camera list and RenderCamera draws each enabled camera into its own
 * rectangle of the window or of a smaller offscreen target. For one camera, Collect culls the mesh
 * renderers into a reused item array, which is sorted and then drawn in two runs split at the
 * transparent queue, with the sky and particles between them. Draws share one raylib material
 * whose shader, texture and colour are overwritten before each call. GL state such as culling,
 * depth writes and blending is switched along the way and must be put back before the next camera
 * starts.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;
using Raylib_cs;
using EColor = KartRace.Engine.Maths.Color;
using EMaterial = KartRace.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace KartRace.Desktop.Rendering;

/// <summary>
/// Draws every live camera of the render model, lowest depth first: clear, opaque renderers front to back, the sky into what they left,
/// particles and transparent renderers back to front, each through the lit, fogged shader. Renderers outside the
/// view volume or beyond the draw distance (the fog end when fog is on) are skipped.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private struct DrawItem
    {
        /// <summary>
        /// One submesh at its chosen detail level, so a renderer with three materials yields up to
        /// three items.
        /// </summary>
        public RlMesh Mesh;
        public bool Faceted;
        /// <summary>
        /// Already transposed to raylib's column-vector layout, so it goes to DrawMesh as it is.
        /// </summary>
        public Matrix4x4 World;
        public EMaterial Material;
        /// <summary>
        /// Squared distance from the eye to the centre of the world bounds. It is good for ordering
        /// only, as no square root is taken.
        /// </summary>
        public float Distance;
        public int Queue;
        public int SortingOrder;
    }

    /// <summary>Opaque front to back (cheaper depth rejects), transparent back to front (correct blending).</summary>
    private static int CompareDraws(DrawItem a, DrawItem b)
    {
        // The queue decides first, so the transparent items form one run at the end of the array.
        // RenderCamera relies on this to split its two draw loops at a single index.
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        if (a.Queue >= RenderQueue.Transparent)
        {
            int d = b.Distance.CompareTo(a.Distance);
            // The sorting order only breaks exact distance ties between transparent items of the
            // same queue.
            return d != 0 ? d : a.SortingOrder.CompareTo(b.SortingOrder);
        }
        return a.Distance.CompareTo(b.Distance);
    }

    // PERF: a cached delegate and a span sort; Array.Sort with an IComparer makes a delegate on every call.
    private static readonly Comparison<DrawItem> Order = CompareDraws;

    private readonly LitShader _shader;
    private readonly GpuMeshCache _meshes = new();
    /// <summary>
    /// Handed in by the caller, who keeps ownership: this class neither ages its entries nor
    /// disposes it.
    /// </summary>
    private readonly GpuTextureCache _textures;
    private readonly ParticleBatch _particles = new();
    private readonly SkyDome _sky = new();
    private readonly RlTexture _dot;
    private readonly EMaterial _particleMaterial = new("particles") { lit = false, renderQueue = RenderQueue.Transparent, doubleSided = true };
    /// <summary>
    /// Scratch material for all mesh and particle draws. It only borrows the shader and texture put
    /// into it, which matters in Dispose.
    /// </summary>
    private RlMaterial _material;
    /// <summary>
    /// Kept between cameras and frames and only ever grown; the first _count entries are valid.
    /// </summary>
    private DrawItem[] _items = new DrawItem[512];
    private int _count;
    private RenderTexture2D _target;
    /// <summary>
    /// Mirrors GL's culling switch so SetCulling can skip repeated calls. Code that changes the
    /// switch directly must update this too.
    /// </summary>
    private bool _cullingOn = true;

    /// <summary>
    /// Needs an open raylib window, because the shaders, meshes and dot texture are created on the
    /// GPU here and in the field initialisers.
    /// </summary>
    public WorldRenderer(GpuTextureCache textures)
    {
        _textures = textures;
        _shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        _dot = MakeSoftDot(32);
    }

    /// <summary>Draws all cameras into the window (through a smaller target when the render scale is below 1).</summary>
    public void Render(int screenWidth, int screenHeight)
    {
        RenderStats.Clear();
        float scale = QualitySettings.renderScale;
        bool scaled = scale < 0.999f;
        int fbW = screenWidth, fbH = screenHeight;
        if (scaled)
        {
            // A 1280x720 window at scale 0.75 gives a 960x540 target. The lower bound of 1 keeps a
            // tiny window or scale from asking for an empty texture.
            fbW = Math.Max(1, (int)(screenWidth * scale));
            fbH = Math.Max(1, (int)(screenHeight * scale));
            EnsureTarget(fbW, fbH);
            Raylib.BeginTextureMode(_target);
        }
        var cameras = RenderWorld.Cameras;
        // Cameras clear their own rectangles, so with none in the list the previous frame would
        // otherwise stay visible.
        if (cameras.Count == 0) Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        for (int i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.enabled) RenderCamera(cam, fbW, fbH);
        }
        if (scaled)
        {
            Raylib.EndTextureMode();
            // GL stores render textures bottom row first; the negative source height flips the
            // picture upright.
            var src = new Rectangle(0, 0, fbW, -fbH);
            var dst = new Rectangle(0, 0, screenWidth, screenHeight);
            Raylib.DrawTexturePro(_target.Texture, src, dst, Vector2.Zero, 0f, new RlColor(255, 255, 255, 255));
        }
        _meshes.EndFrame();
    }

    private void RenderCamera(Camera cam, int fbW, int fbH)
    {
        cam.NotifyPreRender();
        RectF px = cam.PixelRect(fbW, fbH);
        int x = (int)MathF.Round(px.x), y = (int)MathF.Round(px.y);
        int w = (int)MathF.Round(px.width), h = (int)MathF.Round(px.height);
        if (w <= 0 || h <= 0)
        {
            cam.NotifyPostRender();
            return;
        }
        // The engine's rectangle counts y from the top, GL from the bottom. With fbH 720, a top
        // half of y 0 and h 360 gives glY 360.
        int glY = fbH - (y + h);
        // Flushes whatever raylib has batched so far, which would otherwise be drawn later under
        // this camera's viewport.
        Rlgl.DrawRenderBatchActive();
        Clear(cam, x, glY, w, h);
        Rlgl.Viewport(x, glY, w, h);

        float aspect = (float)w / h;
        Matrix4x4 view = cam.ViewMatrix;
        Matrix4x4 proj = cam.ProjectionMatrix(aspect);
        // This camera is only a placeholder to enter 3D mode with depth testing; both of its
        // matrices are replaced right below.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // raylib keeps column-vector matrices: ours are row-vector, so they go in transposed.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The world's front faces are clockwise on screen (left-handed, see Winding): cull GL's front faces.
        Rlgl.EnableBackfaceCulling();
        // In rlgl 0 selects front faces and 1 back faces; the 1 is set again at the end of this
        // method.
        Rlgl.SetCullFace(0);
        _cullingOn = true;

        Vector3 eye = cam.transform.position;
        float factor = QualitySettings.drawDistanceFactor;
        bool fog = RenderSettings.fog;
        float fogEnd = RenderSettings.fogEndDistance * factor;
        // Capped at the end distance so the fog range can't turn inside out. With fog on, objects
        // wholly past fogEnd would be pure fog colour, so the draw distance shrinks to it.
        float fogStart = MathF.Min(RenderSettings.fogStartDistance * factor, fogEnd);
        float drawDistance = cam.farClipPlane * factor;
        if (fog) drawDistance = MathF.Min(drawDistance, fogEnd);

        RenderSettings.GetSun(out Vector3 sunDir, out EColor sunColor);
        float amb = RenderSettings.ambientIntensity;
        _shader.SetScene(sunDir, Rgb(sunColor), Rgb(RenderSettings.ambientSkyColor) * amb, Rgb(RenderSettings.ambientGroundColor) * amb,
            eye, Rgb(RenderSettings.fogColor));

        // The last argument is how many pixels one world unit covers at distance 1. A 60 degree
        // vertical field of view and h 720 give about 1.732 * 360 = 624.
        Collect(cam, view * proj, eye, drawDistance, proj.M22 * h * 0.5f);
        _items.AsSpan(0, _count).Sort(Order);

        Rlgl.DisableColorBlend();
        int i = 0, sinceFlush = 0;
        // The index outlives this loop: it stops at the first transparent item, and the loop after
        // the particles carries on from there.
        for (; i < _count && _items[i].Queue < RenderQueue.Transparent; i++)
        {
            Draw(in _items[i], fogStart, fogEnd, fog);
            sinceFlush += _items[i].Mesh.TriangleCount;
            if (sinceFlush < EarlyFlush.Triangles) continue;
            EarlyFlush.Now();
            sinceFlush = 0;
        }
        // From here on surfaces are still tested against the opaque world's depth but leave none
        // of their own, so blended layers don't hide each other.
        Rlgl.DisableDepthMask();
        if (cam.clearFlags == CameraClearFlags.Skybox && RenderSettings.skybox is { } sky)
        {
            // With fog on, the horizon takes the fog colour, so distant geometry fades into the
            // dome without a visible edge.
            DrawSky(sky, fog ? RenderSettings.fogColor : cam.backgroundColor, eye, cam.farClipPlane);
        }
        Rlgl.EnableColorBlend();
        DrawParticles(cam, fogStart, fogEnd, fog);
        for (; i < _count; i++) Draw(in _items[i], fogStart, fogEnd, fog);
        // Must be on again before the next camera, because GL's depth clear obeys the depth mask.
        Rlgl.EnableDepthMask();
        // The array lives on, so the material references are dropped to let unused materials be
        // collected. Collect appends from _count, hence the reset.
        for (int k = 0; k < _count; k++) _items[k].Material = null!;
        _count = 0;

        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, fbW, fbH);
        cam.NotifyPostRender();
    }

    private static void Clear(Camera cam, int x, int glY, int w, int h)
    {
        if (cam.clearFlags == CameraClearFlags.Nothing) return;
        // A GL clear ignores the viewport; only the scissor keeps it inside this camera's
        // rectangle.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, glY, w, h);
        if (cam.clearFlags == CameraClearFlags.Depth)
        {
            // ClearScreenBuffers wipes colour and depth together, so colour writes are masked off
            // to keep the picture of earlier cameras underneath.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            var (r, g, b, a) = cam.backgroundColor.ToBytes();
            Rlgl.ClearColor(r, g, b, a);
            Rlgl.ClearScreenBuffers();
        }
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Appends an item for each drawable submesh that passes the layer mask, the distance test and
    /// the frustum. Meshes reach the GPU cache only after those tests, so a culled renderer causes
    /// no upload here.
    /// </summary>
    private void Collect(Camera cam, Matrix4x4 viewProj, Vector3 eye, float drawDistance, float pixelsPerUnitAtOne)
    {
        var frustum = Frustum.FromViewProjection(viewProj);
        float maxSq = drawDistance * drawDistance;
        int mask = cam.cullingMask;
        var renderers = RenderWorld.Renderers;
        int culled = 0;
        for (int r = 0; r < renderers.Count; r++)
        {
            if (renderers[r] is not MeshRenderer mr) continue;
            var mesh = mr.Mesh;
            if (mesh is null || mesh.vertexCount == 0) continue;
            if ((mask & (1 << (mr.gameObject.layer & 31))) == 0) continue;
            Matrix4x4 world = mr.transform.localToWorldMatrix;
            Bounds b = mesh.bounds.Transformed(world);
            // Measures to the bounds rather than to their centre, so a large object reaching into
            // range is kept. Only renderers rejected here count as culled, not those masked out by
            // layer.
            if (b.SqrDistance(eye) > maxSq || !frustum.Intersects(b))
            {
                culled++;
                continue;
            }
            var gpu = _meshes.Get(mesh);
            float dist = (b.center - eye).LengthSquared();
            // Far away a coarser copy draws the same pixels with fewer triangles (software GL pays per triangle).
            int level = MeshLod.LevelFor(MathF.Sqrt(b.SqrDistance(eye)), pixelsPerUnitAtOne, LargestScale(world));
            _meshes.GetLevel(mesh, gpu, level, out var parts, out var faceted);
            Matrix4x4 worldT = Matrix4x4.Transpose(world);
            for (int s = 0; s < parts.Length; s++)
            {
                if (parts[s].VaoId == 0) continue;
                var mat = mr.MaterialFor(s);
                if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
                _items[_count++] = new DrawItem
                {
                    Mesh = parts[s],
                    Faceted = faceted[s],
                    World = worldT,
                    Material = mat,
                    Distance = dist,
                    Queue = mat.renderQueue,
                    SortingOrder = mr.sortingOrder,
                };
            }
        }
        RenderStats.culled += culled;
    }

    /// <summary>
    /// In a row-vector matrix the first three rows are the transformed local axes, so their lengths
    /// are the scales. Scales of 1, 3 and 2 give squares 1, 9 and 4, and the result is 3.
    /// </summary>
    private static float LargestScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void Draw(in DrawItem item, float fogStart, float fogEnd, bool fog)
    {
        var mat = item.Material;
        SetCulling(!mat.doubleSided);
        // Use uploads the switches to the build it returns, so the shader must be the one drawn
        // with next. Without a texture the shader skips sampling, and the cache supplies its white
        // texture for the slot.
        _material.Shader = _shader.Use(item.Faceted, fogStart, fogEnd, fog && mat.receivesFog, mat.lit, mat.mainTexture is not null);
        _material.Maps[0].Texture = _textures.Get(mat.mainTexture);
        _material.Maps[0].Color = ToRl(mat.color);
        Raylib.DrawMesh(item.Mesh, _material, item.World);
        RenderStats.triangles += item.Mesh.TriangleCount;
        RenderStats.drawCalls++;
    }

    private void DrawSky(EMaterial sky, EColor horizon, Vector3 eye, float far)
    {
        _sky.SetColors(sky.color, horizon);
        // The dome is seen from inside and should show whatever the winding, so both sides are
        // drawn.
        SetCulling(false);
        // The sky shader pins depth to the far plane, so this radius doesn't decide what covers
        // the dome.
        _sky.Draw(eye, far * 0.5f);
        RenderStats.triangles += _sky.TriangleCount;
        RenderStats.drawCalls++;
    }

    private void DrawParticles(Camera cam, float fogStart, float fogEnd, bool fog)
    {
        var emitters = RenderWorld.Emitters;
        if (emitters.Count == 0) return;
        Vector3 right = cam.transform.right, up = cam.transform.up;
        int mask = cam.cullingMask;
        for (int e = 0; e < emitters.Count; e++)
        {
            var em = emitters[e];
            if (em.particleCount == 0 || (mask & (1 << (em.gameObject.layer & 31))) == 0) continue;
            // All emitters share one mesh that Fill overwrites, so each must be drawn before the
            // next is filled. Fill stops at the batch capacity of 4096 quads.
            int quads = _particles.Fill(em, right, up);
            if (quads == 0) continue;
            var mat = em.material ?? _particleMaterial;
            SetCulling(!mat.doubleSided);
            // Always textured: a material without a texture gets the soft dot, so its particles
            // are round rather than square.
            _material.Shader = _shader.Use(false, fogStart, fogEnd, fog && mat.receivesFog, mat.lit, true);
            _material.Maps[0].Texture = mat.mainTexture is null ? _dot : _textures.Get(mat.mainTexture);
            _material.Maps[0].Color = ToRl(mat.color);
            Raylib.DrawMesh(_particles.MeshFor(quads), _material, Matrix4x4.Identity);
            RenderStats.triangles += quads * 2;
            RenderStats.drawCalls++;
            RenderStats.particles += quads;
        }
    }

    private void SetCulling(bool on)
    {
        if (on == _cullingOn) return;
        _cullingOn = on;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    private void EnsureTarget(int w, int h)
    {
        // An Id of 0 means no target exists yet. The target is reused until the scaled size
        // changes, then freed and made anew.
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>
    /// Builds a white dot whose alpha falls from the centre to zero at the rim; being white, it
    /// takes on the particle colour.
    /// </summary>
    private static RlTexture MakeSoftDot(int size)
    {
        var img = Raylib.GenImageColor(size, size, new RlColor(0, 0, 0, 0));
        var px = (RlColor*)img.Data;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Pixel centres map to the range -1 to 1. For size 32, pixel (15, 15) lies 0.044
                // from the centre, so its alpha is 0.956 squared times 255, cut to 232; the
                // corners lie beyond 1 and clamp to 0.
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float a = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                px[y * size + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * a * 255));
            }
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    private static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);

    internal static RlColor ToRl(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _particles.Dispose();
        _sky.Dispose();
        Raylib.UnloadTexture(_dot);
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        // UnloadMaterial also frees the material's shader and textures unless they are raylib's
        // defaults. Swapping the defaults in leaves the lit shader to its own Dispose and the last
        // drawn texture to its cache.
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        _material.Maps[0].Texture = _textures.White;
        Raylib.UnloadMaterial(_material);
        _shader.Dispose();
    }
}
