using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = StackTide.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace StackTide.Engine.Raylib;

/// <summary>
/// Draws a host's scene graph: every enabled camera by depth, each camera's renderers in the order the
/// registry gives, then the user interface over them. Textures are uploaded once per <see cref="Texture"/> and again
/// when its version changes. Meshes and particles go through raylib's batch every frame, so a mesh that changes each
/// physics step costs no more to draw than a still one.
/// </summary>
public sealed partial class SceneDrawer : IDisposable
{
    private sealed class GpuTexture
    {
        public Texture2D Texture;
        public int Version;
        public FilterMode Filter;
        public long LastUsed;
    }

    // A texture no renderer has drawn for this many frames is let go (scenes make new ones as they load).
    private const int UnusedFramesBeforeUnload = 600;
    private const int MaxQuadsPerBatchCheck = 1024;
    private const int MaxTrianglesPerBatchCheck = 1024;

    private readonly List<Camera> _cameras = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<Vector2> _linePoints = [];
    private Vector2[] _meshPoints = new Vector2[256];
    private readonly List<Texture> _stale = [];
    private readonly LineMesh _mesh = new();
    private readonly Dictionary<Texture, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    // World to window pixels (y down) for the camera being drawn: origin plus one step per world unit in x and y.
    private Vector2 _origin, _stepX, _stepY;
    private float _screenWidth, _screenHeight;

    /// <summary>Milliseconds the last frame spent handing raylib's batch to OpenGL (the driver's share of drawing).</summary>
    public double LastFlushMs { get; private set; }

    /// <summary>Draws every camera; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(GameHost host)
    {
        _frame++;
        _flushTicks = 0;
        host.Rendering.SortedCameras(_cameras);
        Rlgl.DisableBackfaceCulling();
        try
        {
            foreach (var camera in _cameras)
            {
                if (!camera.Enabled || !camera.SceneObject.ActiveInHierarchy) continue;
                if (camera.Clear == CameraClear.SolidColor)
                {
                    // Clearing acts at once while geometry waits in the batch: flush what earlier cameras drew.
                    Flush();
                    ClearBackground(ToRaylib(camera.BackgroundColor));
                }
                _screenWidth = host.ScreenWidth;
                SetUpMapping(camera, host.ScreenHeight);
                host.Rendering.Collect(camera, _renderers);
                foreach (var r in _renderers)
                {
                    switch (r)
                    {
                        case SpriteRenderer s: DrawSprite(s); break;
                        case LineRenderer l: DrawLine(l); break;
                        case MeshRenderer m: DrawMesh(m); break;
                        case ParticleEffect p: DrawParticles(p); break;
                    }
                }
            }
            DrawUI(host);
            Flush();
        }
        finally
        {
            Rlgl.SetTexture(0);
            Rlgl.EnableBackfaceCulling();
        }
        _renderers.Clear();
        LastFlushMs = _flushTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        if (_frame % UnusedFramesBeforeUnload == 0) UnloadUnused();
    }

    private long _flushTicks;

    private void Flush()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        _flushTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    private void SetUpMapping(Camera camera, int screenHeight)
    {
        var o = camera.WorldToScreenPoint(Vector3.Zero);
        var x = camera.WorldToScreenPoint(Vector3.UnitX);
        var y = camera.WorldToScreenPoint(Vector3.UnitY);
        // The camera's pixels have y up; the window's rows run down.
        _origin = new Vector2(o.X, screenHeight - o.Y);
        _screenHeight = screenHeight;
        _stepX = new Vector2(x.X - o.X, o.Y - x.Y);
        _stepY = new Vector2(y.X - o.X, o.Y - y.Y);
    }

    private Vector2 ToWindow(Vector3 world) => _origin + world.X * _stepX + world.Y * _stepY;
    private Vector2 ToWindow(Vector2 world) => _origin + world.X * _stepX + world.Y * _stepY;

    private void DrawSprite(SpriteRenderer r)
    {
        var sprite = r.Sprite;
        if (sprite is null) return;
        var tint = r.Color * (r.SharedMaterial?.Color ?? EngineColor.White);
        if (tint.A <= 0f) return;
        var gpu = Gpu(sprite.Texture);

        Span<QuadCorner> corners = stackalloc QuadCorner[4];
        SpriteQuad.Corners(sprite, r.Transform.LocalToWorld, r.FlipX, r.FlipY, corners);
        var p0 = ToWindow(corners[0].World);
        var p1 = ToWindow(corners[1].World);
        var p2 = ToWindow(corners[2].World);
        var p3 = ToWindow(corners[3].World);
        // Most of a tall tower is below the view: what cannot reach the window is not handed to the driver.
        if (OffScreen(Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)), Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)))) return;
        var (cr, cg, cb, ca) = tint.ToBytes();

        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(cr, cg, cb, ca);
        Corner(corners[0].Uv, p0);
        Corner(corners[1].Uv, p1);
        Corner(corners[2].Uv, p2);
        Corner(corners[3].Uv, p3);
        Rlgl.End();

        static void Corner(Vector2 uv, Vector2 p)
        {
            Rlgl.TexCoord2f(uv.X, uv.Y);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>Whether a window-space box lies wholly outside the window.</summary>
    private bool OffScreen(Vector2 min, Vector2 max) => max.X < 0f || max.Y < 0f || min.X > _screenWidth || min.Y > _screenHeight;

    /// <summary>Window pixels a world length may span at most under the current camera.</summary>
    private float PixelsPerUnit => MathF.Max(_stepX.Length(), _stepY.Length());

    private void DrawLine(LineRenderer r)
    {
        int n = r.PositionCount;
        if (n < 2) return;
        _linePoints.Clear();
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < n; i++)
        {
            var w = r.WorldPosition(i);
            var p = new Vector2(w.X, w.Y);
            _linePoints.Add(p);
            var q = ToWindow(p);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        // A mitred corner reaches at most the mitre limit's half widths past its point.
        float pad = MathF.Max(r.StartWidth, r.EndWidth) * 0.5f * LineMesh.MiterLimit * PixelsPerUnit;
        if (OffScreen(min - new Vector2(pad), max + new Vector2(pad))) return;
        _mesh.Build(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_linePoints), r.Loop, r.StartWidth, r.EndWidth);
        int count = _mesh.Count;
        if (count < 2) return;

        var material = r.SharedMaterial?.Color ?? EngineColor.White;
        var start = r.StartColor * material;
        var end = r.EndColor * material;

        for (int first = 0; first < count - 1; first += MaxQuadsPerBatchCheck)
        {
            int last = Math.Min(count - 1, first + MaxQuadsPerBatchCheck);
            Rlgl.CheckRenderBatchLimit(4 * (last - first));
            // A line carries no texture: the default white one, so it is not drawn with the previous sprite's.
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.TexCoord2f(0f, 0f);
            for (int k = first; k < last; k++)
            {
                var ca = EngineColor.LerpUnclamped(start, end, _mesh.T[k]);
                var cb = EngineColor.LerpUnclamped(start, end, _mesh.T[k + 1]);
                Vertex(_mesh.Left[k], ca);
                Vertex(_mesh.Right[k], ca);
                Vertex(_mesh.Right[k + 1], cb);
                Vertex(_mesh.Left[k + 1], cb);
            }
            Rlgl.End();
        }
    }

    private void DrawMesh(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh is null || mesh.IsDestroyed) return;
        var triangles = mesh.TriangleData;
        if (triangles.Length < 3) return;
        var material = r.SharedMaterial;
        var tint = material?.Color ?? EngineColor.White;
        if (tint.A <= 0f) return;
        uint textureId = material?.MainTexture is { } texture ? Gpu(texture).Id : Rlgl.GetTextureIdDefault();

        // Each vertex is carried to the window once, however many triangles share it.
        var vertices = mesh.VertexData;
        if (_meshPoints.Length < vertices.Length) _meshPoints = new Vector2[Math.Max(vertices.Length, _meshPoints.Length * 2)];
        var m = r.Transform.LocalToWorld;
        for (int i = 0; i < vertices.Length; i++) _meshPoints[i] = ToWindow(Vector3.Transform(vertices[i], m));
        var uv = mesh.UvData;
        var colors = mesh.ColorData;
        bool hasUv = uv.Length == vertices.Length, hasColors = colors.Length == vertices.Length;
        var (tr, tg, tb, ta) = tint.ToBytes();

        for (int first = 0; first + 2 < triangles.Length; first += 3 * MaxTrianglesPerBatchCheck)
        {
            int last = Math.Min(triangles.Length - triangles.Length % 3, first + 3 * MaxTrianglesPerBatchCheck);
            Rlgl.CheckRenderBatchLimit(last - first);
            // rlBegin resets the batch's texture when the draw mode changes, so the texture is bound after it.
            Rlgl.Begin((int)DrawMode.Triangles);
            Rlgl.SetTexture(textureId);
            Rlgl.Color4ub(tr, tg, tb, ta);
            Rlgl.TexCoord2f(0f, 0f);
            for (int k = first; k < last; k++)
            {
                int i = triangles[k];
                if (hasColors)
                {
                    var (cr, cg, cb, ca) = (colors[i] * tint).ToBytes();
                    Rlgl.Color4ub(cr, cg, cb, ca);
                }
                // Texture rows run from the top; a mesh's v = 0 is the picture's lower edge.
                if (hasUv) Rlgl.TexCoord2f(uv[i].X, 1f - uv[i].Y);
                var p = _meshPoints[i];
                Rlgl.Vertex2f(p.X, p.Y);
            }
            Rlgl.End();
        }
    }

    private void DrawParticles(ParticleEffect effect)
    {
        var particles = effect.Particles;
        if (particles.Length == 0) return;
        var material = effect.SharedMaterial?.Color ?? EngineColor.White;
        var sprite = effect.Sprite;
        uint textureId = sprite is not null ? Gpu(sprite.Texture).Id : Rlgl.GetTextureIdDefault();
        // A particle is as wide as its size; a sprite keeps its shape.
        float aspect = sprite is not null ? (float)sprite.Texture.Height / sprite.Texture.Width : 1f;

        for (int first = 0; first < particles.Length; first += MaxQuadsPerBatchCheck)
        {
            int last = Math.Min(particles.Length, first + MaxQuadsPerBatchCheck);
            Rlgl.CheckRenderBatchLimit(4 * (last - first));
            Rlgl.SetTexture(textureId);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int k = first; k < last; k++)
            {
                ref readonly var p = ref particles[k];
                var color = p.Color * material;
                if (color.A <= 0f || p.Size <= 0f) continue;
                var (cr, cg, cb, ca) = color.ToBytes();
                Rlgl.Color4ub(cr, cg, cb, ca);
                float hx = p.Size * 0.5f, hy = hx * aspect;
                var c = new Vector2(p.Position.X, p.Position.Y);
                Corner(c + new Vector2(-hx, hy), 0f, 0f);
                Corner(c + new Vector2(-hx, -hy), 0f, 1f);
                Corner(c + new Vector2(hx, -hy), 1f, 1f);
                Corner(c + new Vector2(hx, hy), 1f, 0f);
            }
            Rlgl.End();
        }

        void Corner(Vector2 world, float u, float v)
        {
            var w = ToWindow(world);
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(w.X, w.Y);
        }
    }

    private void Vertex(Vector2 world, EngineColor color)
    {
        var (r, g, b, a) = color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        var p = ToWindow(world);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private unsafe Texture2D Gpu(Texture texture)
    {
        if (!_textures.TryGetValue(texture, out var entry))
        {
            entry = new GpuTexture();
            fixed (byte* pixels = texture.Pixels)
            {
                var image = new Image
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                entry.Texture = LoadTextureFromImage(image);
            }
            // Clamped, so filtering does not pull the opposite edge's texels into a sprite's rim.
            SetTextureWrap(entry.Texture, TextureWrap.Clamp);
            entry.Version = texture.Version;
            entry.Filter = texture.Filter;
            SetTextureFilter(entry.Texture, ToRaylib(texture.Filter));
            _textures[texture] = entry;
        }
        else
        {
            if (entry.Version != texture.Version)
            {
                // Quads already batched with the old pixels must be drawn before the pixels change.
                Rlgl.DrawRenderBatchActive();
                fixed (byte* pixels = texture.Pixels) UpdateTexture(entry.Texture, pixels);
                entry.Version = texture.Version;
            }
            if (entry.Filter != texture.Filter)
            {
                Rlgl.DrawRenderBatchActive();
                SetTextureFilter(entry.Texture, ToRaylib(texture.Filter));
                entry.Filter = texture.Filter;
            }
        }
        entry.LastUsed = _frame;
        return entry.Texture;
    }

    private void UnloadUnused()
    {
        _stale.Clear();
        foreach (var (texture, entry) in _textures)
            if (_frame - entry.LastUsed >= UnusedFramesBeforeUnload) _stale.Add(texture);
        foreach (var texture in _stale)
        {
            UnloadTexture(_textures[texture].Texture);
            _textures.Remove(texture);
        }
        _stale.Clear();
    }

    private static TextureFilter ToRaylib(FilterMode f) => f == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear;

    internal static RlColor ToRaylib(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    public void Dispose()
    {
        DisposeUI();
        foreach (var entry in _textures.Values) UnloadTexture(entry.Texture);
        _textures.Clear();
    }
}
