using Raylib_cs;

namespace Menagerie.Engine.Desktop.Rendering;

/// <summary>
/// Draws the game view into a render texture of the view's size (the 3D scene and the UI first at a multiple
/// of that size, then filtered down for smooth edges), shows it letterboxed in the window and takes screenshots
/// from it. Reading the window after the buffer swap can give black pictures; the texture never does.
/// Also renders single models into textures (portraits).
/// </summary>
public sealed unsafe class RaylibRenderer : IFrameRenderer, IOffscreenRenderer, IDisposable
{
    int _supersample;
    readonly FontSet _fonts;
    readonly TextureCache _textures;
    readonly MeshPass _meshes;
    readonly UiPass _ui;
    readonly HashSet<Action> _failedPasses = new();
    readonly List<MeshRenderer> _subtree = new();
    RenderTexture2D _scene;
    RenderTexture2D _view;
    int _viewW, _viewH;
    bool _disposed;

    /// <summary>The multiple of the view size the scene is drawn at (1 draws straight into the view texture).</summary>
    public int Supersample
    {
        get => _supersample;
        set
        {
            var v = Math.Clamp(value, 1, 3);
            if (v == _supersample) return;
            _supersample = v;
            _viewW = _viewH = -1;
        }
    }

    /// <summary>Where the view lies in the window, in window pixels (origin top-left).</summary>
    public Letterbox.Box ViewRect { get; set; }

    /// <summary>Instances and draw calls of the last 3D pass; elements of the last UI pass.</summary>
    public int LastInstances => _meshes.LastInstances;
    public int LastDrawCalls => _meshes.LastDrawCalls;
    public double LastCollectMs => _meshes.LastCollectMs;
    public int LastTriangles => _meshes.LastTriangles;
    public int LastUiElements => _ui.LastElements;

    /// <summary>False when DejaVu Sans was not found and the built-in font is used.</summary>
    public bool HasTrueTypeFont => _fonts.IsTrueType;

    /// <summary>The font files the text is drawn with: (regular, bold), null where the built-in font stands in.</summary>
    public (string? regular, string? bold) FontFiles => (_fonts.RegularPath, _fonts.BoldPath);

    /// <summary>Needs an open window (a GL context).</summary>
    public RaylibRenderer(int supersample = 2)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The renderer needs an open window.");
        _supersample = Math.Clamp(supersample, 1, 3);
        _fonts = new FontSet();
        _textures = new TextureCache();
        _meshes = new MeshPass();
        _ui = new UiPass(_fonts, _textures);
        // Hit tests on text links measure with the font the window draws.
        var fonts = _fonts;
        _advance = (cp, bold, size) => fonts.Pick(bold).Advance(cp, size);
        TextMetrics.Advance = _advance;
    }

    readonly Func<int, bool, float, float> _advance;

    /// <summary>Milliseconds of the last frame spent drawing the view and showing it (the latter waits for the rasteriser).</summary>
    public (double view, double present) LastTimings { get; private set; }

    readonly System.Diagnostics.Stopwatch _watch = new();

    public void Render(GameHost host)
    {
        _watch.Restart();
        RenderView();
        var view = _watch.Elapsed.TotalMilliseconds;
        foreach (var path in ScreenCapture.TakePending()) SaveScreenshot(path);
        _watch.Restart();
        Present();
        LastTimings = (view, _watch.Elapsed.TotalMilliseconds);
    }

    /// <summary>Draws the current scenes into the view texture.</summary>
    public void RenderView()
    {
        EnsureTargets(Screen.Width, Screen.Height);
        _textures.BeginFrame();
        var cam = Camera.main;
        var bg = cam != null ? cam.BackgroundColor with { A = 1f } : Color.Black;
        var ss = _supersample > 1;
        var target = ss ? _scene : _view;

        var measure = MeasurePhases;
        if (measure) { _phaseWatch.Restart(); _meshPhase = 0; }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(RaylibSpace.ToRaylib(bg));
        var clear = measure ? PhaseEnd() : 0;
        if (cam != null) Draw3D(cam, MeshRenderer.AllLive, runPasses: true, cam.Transform.Position, cam.Transform.Rotation, cam.FieldOfView, cam.NearClip, cam.FarClip, _viewH);
        var scene = measure ? PhaseEnd() : 0;
        // The rasteriser's threads start on the 3D picture while the UI is laid out here (a battle frame ran about
        // 7% shorter with this, in runs alternating with and without it).
        Rlgl.DrawRenderBatchActive();
        GlQueue.Flush();
        _ui.Draw(target.Texture.Width, target.Texture.Height, cam);
        Raylib.EndTextureMode();
        var ui = measure ? PhaseEnd() : 0;

        if (ss) Downsample(_scene, _view);
        var down = measure ? PhaseEnd() : 0;
        if (measure) LastPhases = new Phases(clear, _meshPhase, scene, ui, down);
    }

    /// <summary>
    /// When set, the renderer waits for the rasteriser after each phase of the frame and records what each cost in
    /// <see cref="LastPhases"/>. The waits keep the driver from overlapping phases, so a measured frame runs a little
    /// slower; for benchmarks.
    /// </summary>
    public bool MeasurePhases { get; set; }

    /// <summary>Milliseconds of the last measured frame: clearing, model meshes, the passes after them (effects), UI, filtering down.</summary>
    public readonly record struct Phases(double Clear, double Meshes, double AfterMeshes, double Ui, double Downsample);

    public Phases LastPhases { get; private set; }

    readonly System.Diagnostics.Stopwatch _phaseWatch = new();
    double _meshPhase;

    /// <summary>Flushes and waits for the queued drawing; returns the milliseconds since the last phase ended.</summary>
    double PhaseEnd()
    {
        Rlgl.DrawRenderBatchActive();
        GlQueue.Finish();
        var ms = _phaseWatch.Elapsed.TotalMilliseconds;
        _phaseWatch.Restart();
        return ms;
    }

    /// <param name="pixelHeight">Height of the finished picture: detail follows what the player sees, not the supersampled target.</param>
    void Draw3D(Camera? engineCamera, IReadOnlyList<MeshRenderer> renderers, bool runPasses, Vector3 position, Quaternion rotation, float fov, float near, float far, int pixelHeight)
    {
        var forward = Vector3.Transform(Vec.Forward, rotation);
        var up = Vector3.Transform(Vec.Up, rotation);
        var ortho = engineCamera is { Orthographic: true };
        var c3 = new Camera3D
        {
            Position = RaylibSpace.ToRaylib(position),
            Target = RaylibSpace.ToRaylib(position + forward),
            Up = RaylibSpace.ToRaylib(up),
            // raylib's orthographic "fovy" is the height of the view in world units.
            FovY = ortho ? engineCamera!.OrthographicSize * 2f : fov,
            Projection = ortho ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(Math.Max(0.001f, near), Math.Max(near + 0.01f, far));
        Raylib.BeginMode3D(c3);
        Desktop.RenderView.Camera = c3;
        Desktop.RenderView.EngineCamera = engineCamera;
        Desktop.RenderView.TargetWidth = Rlgl.GetFramebufferWidth();
        Desktop.RenderView.TargetHeight = Rlgl.GetFramebufferHeight();
        Desktop.RenderView.InPass = true;
        try
        {
            var height = (float)pixelHeight;
            var aspect = (float)Rlgl.GetFramebufferWidth() / Math.Max(1, Rlgl.GetFramebufferHeight());
            MeshPass.View view;
            if (ortho)
            {
                var hh = MathF.Max(1e-4f, engineCamera!.OrthographicSize);
                view = new MeshPass.View(position, rotation, height / (2f * hh), true, hh * aspect, hh, near, far);
            }
            else
            {
                var t = MathF.Tan(Math.Clamp(fov, 1f, 179f) * 0.5f * Mathf.Deg2Rad);
                view = new MeshPass.View(position, rotation, height / (2f * t), false, t * aspect, t, near, far);
            }
            _meshes.Draw(renderers, position, forward, view);
            if (runPasses && MeasurePhases) _meshPhase = PhaseEnd();
            if (runPasses)
            {
                foreach (var pass in RenderPasses.AfterOpaque.ToArray())
                {
                    try { pass(); }
                    catch (Exception e)
                    {
                        if (_failedPasses.Add(pass)) Log.Error($"Render pass {pass.Method.DeclaringType?.Name}.{pass.Method.Name} failed: {e}");
                    }
                }
            }
            Rlgl.DrawRenderBatchActive();
        }
        finally
        {
            Desktop.RenderView.InPass = false;
            Desktop.RenderView.EngineCamera = null;
            Raylib.EndMode3D();
            Rlgl.SetClipPlanes(0.01, 1000.0);
        }
    }

    /// <summary>Filters a supersampled picture down to the target: each target pixel averages its source pixels.</summary>
    static void Downsample(RenderTexture2D from, RenderTexture2D to)
    {
        Raylib.BeginTextureMode(to);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var src = new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height);
        Raylib.DrawTexturePro(from.Texture, src, new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    /// <summary>Shows the view texture letterboxed in the window.</summary>
    public void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        if (_view.Id != 0)
        {
            var box = ViewRect;
            if (box.Width <= 0 || box.Height <= 0) box = new Letterbox.Box(0, 0, _viewW, _viewH);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(_view.Texture, new Rectangle(0, 0, _viewW, -_viewH), new Rectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        Raylib.EndDrawing();
    }

    /// <summary>Writes the last drawn view as a PNG (opaque, upright). Returns false when it could not be written.</summary>
    public bool SaveScreenshot(string path)
    {
        if (_view.Id == 0) { Log.Error($"Screenshot {path} not written: nothing drawn yet."); return false; }
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot {path} not written: {e.Message}");
            return false;
        }
        var img = Raylib.LoadImageFromTexture(_view.Texture);
        Raylib.ImageFlipVertical(ref img);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
        var ok = (bool)Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (ok) Log.Info($"Screenshot written: {full}");
        else Log.Error($"Screenshot {full} could not be written.");
        return ok;
    }

    void EnsureTargets(int w, int h)
    {
        w = Math.Max(1, w); h = Math.Max(1, h);
        if (_view.Id != 0 && w == _viewW && h == _viewH && (_supersample > 1) == (_scene.Id != 0)) return;
        if (_view.Id != 0) Raylib.UnloadRenderTexture(_view);
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        _scene = default;
        _viewW = w; _viewH = h;
        _view = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_view.Texture, TextureFilter.Bilinear);
        if (_supersample > 1)
        {
            _scene = Raylib.LoadRenderTexture(w * _supersample, h * _supersample);
            Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        }
    }

    public Menagerie.Engine.Texture2D RenderObject(GameObject root, Vector3 cameraPosition, Quaternion cameraRotation, float fieldOfView, int width, int height, Color background, PictureLighting? lighting = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Picture size must be positive.");
        if (_disposed || !Raylib.IsWindowReady()) throw new InvalidOperationException("Pictures of models need the open window.");
        if (Desktop.RenderView.InPass) throw new InvalidOperationException("Pictures of models cannot be made while a frame is being drawn.");

        _subtree.Clear();
        CollectSubtree(root.Transform, isRoot: true);
        var big = Raylib.LoadRenderTexture(width * 2, height * 2);
        var small = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.SetTextureFilter(big.Texture, TextureFilter.Bilinear);
            Raylib.BeginTextureMode(big);
            Raylib.ClearBackground(RaylibSpace.ToRaylib(background));
            _meshes.LightingOverride = lighting;
            try { Draw3D(null, _subtree, runPasses: false, cameraPosition, cameraRotation, fieldOfView, 0.05f, 500f, height); }
            finally { _meshes.LightingOverride = null; }
            Raylib.EndTextureMode();
            Downsample(big, small);

            var img = Raylib.LoadImageFromTexture(small.Texture);
            Raylib.ImageFlipVertical(ref img);
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var tex = new Menagerie.Engine.Texture2D(width, height) { Name = root.Name };
            new ReadOnlySpan<byte>(img.Data, width * height * 4).CopyTo(tex.Pixels);
            Raylib.UnloadImage(img);
            tex.Apply();
            return tex;
        }
        finally
        {
            Raylib.UnloadRenderTexture(big);
            Raylib.UnloadRenderTexture(small);
            _subtree.Clear();
        }
    }

    /// <summary>Renderers of the subtree; the root's own active flag is ignored so hidden models can be pictured.</summary>
    void CollectSubtree(Transform t, bool isRoot)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || (!isRoot && !go.ActiveSelf)) return;
        foreach (var c in go.Components)
            if (c is MeshRenderer r && r.Enabled && !r.IsDestroyed) _subtree.Add(r);
        for (var i = 0; i < t.ChildCount; i++) CollectSubtree(t.GetChild(i), false);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (TextMetrics.Advance == _advance) TextMetrics.Advance = null;
        if (_view.Id != 0) Raylib.UnloadRenderTexture(_view);
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        _view = _scene = default;
        _meshes.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
    }
}
