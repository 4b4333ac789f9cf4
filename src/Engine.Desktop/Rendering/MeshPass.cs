/*
 * Turns a list of mesh renderers into a few instanced GL calls. Draw has Collect cull the
 * renderers and sort them into per-mesh opaque groups and a transparent list, Upload pack their
 * data into one GPU buffer, SetUniforms bind the shader and its light, and DrawRun issue the
 * calls. These steps share a running slot number: the draw loops must walk the groups and then the
 * transparent list in the same order as Upload, or parts take each other's matrix and colour.
 * Geometry is uploaded on a mesh's first draw, cached with the mesh's version, and freed after a
 * long time undrawn.
 */
using Raylib_cs;

namespace Menagerie.Engine.Desktop.Rendering;

/// <summary>
/// Draws mesh renderers with one lit shader. Renderers that share a mesh are drawn together in one instanced
/// call (a unit of fifteen primitive parts costs a handful of calls, not fifteen), so thousands of parts stay
/// interactive on a software rasteriser. Transparent renderers follow, back to front, without depth writes.
/// </summary>
internal sealed unsafe class MeshPass : IDisposable
{
    const int GlFloat = 0x1406;
    /// <summary>
    /// These are the numbers rlgl's SetCullFace takes, not GL's own face enums.
    /// </summary>
    const int CullFront = 0, CullBack = 1;
    const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    // Per instance: model matrix (16), colour (4), unlit / emission / spare (4).
    const int InstanceFloats = 24;
    /// <summary>
    /// 24 floats of 4 bytes make 96 bytes, which is both the stride between instances and the unit
    /// for buffer offsets.
    /// </summary>
    const int InstanceBytes = InstanceFloats * sizeof(float);
    /// <summary>
    /// Locations 0 and 1 hold the mesh's position and normal; instance data takes 3 to 8. These
    /// must agree with the layout locations in VertexShader.
    /// </summary>
    const int FirstInstanceAttribute = 3;
    /// <summary>
    /// Six vec4 attributes of four floats each add up to InstanceFloats, so the three constants,
    /// the shader and WriteInstance change together.
    /// </summary>
    const int InstanceAttributes = 6;

    /// <summary>Meshes not drawn for this many frames give their GPU buffers back.</summary>
    const int EvictAfterFrames = 600;

    // Lighting is worked out per vertex: on a software rasteriser the fragment work is what limits the frame,
    // and the game's models are made of smooth primitives with enough vertices for it to look the same.
    const string VertexShader = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec3 aNormal;
        layout(location = 3) in vec4 iModel0;
        layout(location = 4) in vec4 iModel1;
        layout(location = 5) in vec4 iModel2;
        layout(location = 6) in vec4 iModel3;
        layout(location = 7) in vec4 iColor;
        layout(location = 8) in vec4 iParams;
        uniform mat4 uViewProj;
        uniform vec3 uSunDir;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uCameraPos;
        uniform vec4 uFog;
        out vec4 vColor;
        out vec3 vAdd;
        out float vFog;
        void main()
        {
            mat4 model = mat4(iModel0, iModel1, iModel2, iModel3);
            vec4 world = model * vec4(aPosition, 1.0);
            gl_Position = uViewProj * world;
            vec3 base = iColor.rgb;
            vec3 toEye = uCameraPos - world.xyz;
            float dist = length(toEye);
            vFog = uFog.w > 0.0 ? clamp(exp(-(dist * uFog.w) * (dist * uFog.w)), 0.0, 1.0) : 1.0;
            if (iParams.x > 0.5)
            {
                vColor = vec4(base * (1.0 + iParams.y), iColor.a);
                vAdd = vec3(0.0);
                return;
            }
            // Normals go through the cofactor matrix (the inverse transpose up to scale), so squashed and
            // mirrored parts stay correctly lit; the determinant's sign keeps the side right.
            vec3 c0 = model[0].xyz, c1 = model[1].xyz, c2 = model[2].xyz;
            mat3 cofactor = mat3(cross(c1, c2), cross(c2, c0), cross(c0, c1));
            float det = dot(c0, cross(c1, c2));
            vec3 n = normalize(cofactor * aNormal * (det < 0.0 ? -1.0 : 1.0));
            vec3 v = toEye / max(dist, 1e-4);
            float ndl = dot(n, uSunDir);
            // Lambert with a soft wrap, so the shadow side keeps some form instead of going flat.
            float lambert = max(ndl, 0.0);
            float wrap = max((ndl + 0.6) / 1.6, 0.0);
            float diffuse = lambert * 0.7 + wrap * wrap * 0.3;
            // Sky above, ground bounce below.
            vec3 ambient = uAmbient * (0.65 + 0.45 * (0.5 + 0.5 * n.y));
            vec3 h = normalize(uSunDir + v);
            float spec = pow(max(dot(n, h), 0.0), 28.0) * 0.14 * step(0.0, ndl);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.22;
            vec3 lit = ambient + uSunColor * diffuse + (uAmbient + uSunColor) * rim;
            vColor = vec4(base * lit + base * iParams.y, iColor.a);
            vAdd = uSunColor * spec;
        }
        """;

    /// <summary>
    /// Only the fog mix happens per pixel: vFog 1 keeps the part's own colour and 0 gives pure fog.
    /// Alpha is left out of the mix, so a transparent part stays as transparent in fog. The
    /// highlight in vAdd is not multiplied by the base colour, so it shows on dark parts too.
    /// </summary>
    const string FragmentShader = """
        #version 330
        in vec4 vColor;
        in vec3 vAdd;
        in float vFog;
        uniform vec4 uFog;
        out vec4 fragColor;
        void main()
        {
            fragColor = vec4(mix(uFog.rgb, vColor.rgb + vAdd, vFog), vColor.a);
        }
        """;

    /// <summary>
    /// The GPU copy of one mesh. It is a class, so DrawRun can update LastUsed on the object the
    /// cache holds.
    /// </summary>
    sealed class GpuMesh
    {
        /// <summary>
        /// Zero means no such object; Ebo stays zero for a mesh drawn without indices.
        /// </summary>
        public uint Vao, Vbo, Ebo;
        /// <summary>
        /// The number of indices when Indexed, otherwise the number of vertices; a third of it is
        /// the triangle count either way.
        /// </summary>
        public int Count;
        public bool Indexed;
        /// <summary>
        /// The mesh's version at upload time; Gpu uploads again when the two differ.
        /// </summary>
        public int Version;
        /// <summary>
        /// The value of _frame at the last draw, which EvictUnused measures idle time from.
        /// </summary>
        public int LastUsed;
    }

    readonly struct Item(Mesh mesh, bool flipped, int slot, int order, float depth)
    {
        public readonly Mesh Mesh = mesh;
        public readonly bool Flipped = flipped;
        /// <summary>
        /// The instance's place in _staging, in collection order, not its place in the sorted
        /// upload.
        /// </summary>
        public readonly int Slot = slot;
        public readonly int Order = order;
        public readonly float Depth = depth;
    }

    /// <summary>Instances of one mesh drawn together; mirrored ones (negative scale) turn their faces the other way.</summary>
    readonly record struct GroupKey(Mesh Mesh, bool Flipped);

    /// <summary>
    /// What the camera sees, in engine space: how big things look (pixels per world unit at depth 1, or anywhere
    /// when orthographic) and the view volume (half extents at depth 1, or in world units when orthographic).
    /// </summary>
    public readonly record struct View(Vector3 Position, Quaternion Rotation, float PixelsPerUnit, bool Orthographic, float HalfWidth, float HalfHeight, float Near, float Far)
    {
        /// <summary>
        /// Worked out once in the constructor, so the MaySee calls of a pass share it. A copy made
        /// using "with" and a new Rotation would keep the old inverse, so construct a new View
        /// instead.
        /// </summary>
        readonly Quaternion _inverse = Quaternion.Inverse(Rotation);

        /// <summary>Whether a sphere may be seen (false only when it lies wholly outside the view volume).</summary>
        public bool MaySee(Vector3 centre, float radius)
        {
            // Moves the centre into camera space, where Z is the depth ahead of the eye and X and
            // Y are offsets from the view axis.
            var p = Vector3.Transform(centre - Position, _inverse);
            // The sphere's far edge must reach Near and its near edge must not lie beyond Far, so
            // one that straddles a plane passes.
            if (p.Z + radius < Near || p.Z - radius > Far) return false;
            if (Orthographic) return MathF.Abs(p.X) - radius <= HalfWidth && MathF.Abs(p.Y) - radius <= HalfHeight;
            // Distance to each side plane through the eye.
            var kx = 1f / MathF.Sqrt(1f + HalfWidth * HalfWidth);
            // Scales the offset from the plane to a true distance. With a half extent of 1, a
            // point at Y 3 and depth 2 is (3 − 2) × 0.707 = 0.707 outside, so a sphere of radius
            // 0.8 there may be seen.
            var ky = 1f / MathF.Sqrt(1f + HalfHeight * HalfHeight);
            return (MathF.Abs(p.X) - p.Z * HalfWidth) * kx <= radius && (MathF.Abs(p.Y) - p.Z * HalfHeight) * ky <= radius;
        }
    }

    readonly Shader _shader;
    readonly int _locViewProj, _locSunDir, _locSunColor, _locAmbient, _locCameraPos, _locFog;
    readonly Dictionary<Mesh, GpuMesh> _gpu = new();
    /// <summary>
    /// Holds staging slots per mesh and facing. The lists are emptied after each Draw but kept, so
    /// later passes reuse their memory.
    /// </summary>
    readonly Dictionary<GroupKey, List<int>> _opaqueGroups = new();
    readonly Lod _lod = new();
    readonly List<Item> _transparent = new();
    readonly List<Mesh> _evict = new();
    /// <summary>
    /// Instance data in the order Collect accepts it; _ordered holds the same data rearranged for
    /// drawing.
    /// </summary>
    float[] _staging = new float[InstanceFloats * 1024];
    float[] _ordered = new float[InstanceFloats * 1024];
    uint _instanceVbo;
    /// <summary>
    /// Counted in instances, not bytes.
    /// </summary>
    int _instanceCapacity;
    /// <summary>
    /// Counts calls to Draw, so a screen frame that draws several passes moves it on by several.
    /// </summary>
    int _frame;

    /// <summary>Draw calls of the last pass (for the benchmark and the log).</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>
    /// Instances left after culling, not the number of renderers passed in.
    /// </summary>
    public int LastInstances { get; private set; }
    public double LastCollectMs { get; private set; }
    public int LastTriangles { get; private set; }

    public MeshPass()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        // When compiling fails raylib may hand back its default shader, so a non-zero id alone
        // does not prove success.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lit mesh shader did not compile (see the raylib log above).");
        _locViewProj = Raylib.GetShaderLocation(_shader, "uViewProj");
        _locSunDir = Raylib.GetShaderLocation(_shader, "uSunDir");
        _locSunColor = Raylib.GetShaderLocation(_shader, "uSunColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "uAmbient");
        _locCameraPos = Raylib.GetShaderLocation(_shader, "uCameraPos");
        _locFog = Raylib.GetShaderLocation(_shader, "uFog");
    }

    /// <summary>
    /// Draws the renderers with the 3D camera already set (raylib's matrices are read back, so raylib's own 3D
    /// drawing and this pass agree exactly).
    /// </summary>
    public void Draw(IReadOnlyList<MeshRenderer> renderers, Vector3 cameraWorld, Vector3 cameraForwardWorld, View view)
    {
        // Raised before drawing, so meshes used in this pass are stamped with the current number
        // and have an idle time of zero at eviction.
        _frame++;
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Collect(renderers, cameraWorld, cameraForwardWorld, view, out var count);
        LastCollectMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        LastInstances = count;
        LastDrawCalls = 0;
        LastTriangles = 0;
        if (count > 0)
        {
            Upload(count);
            // Draws what raylib has batched so far under its own shader and state, before this
            // pass changes them.
            Rlgl.DrawRenderBatchActive();
            SetUniforms(cameraWorld);
            // Drawing with X negated turns the engine's clockwise front faces counter-clockwise no more: GL sees
            // them as back faces, so the front ones are culled instead.
            Rlgl.EnableBackfaceCulling();

            // Opaque parts overwrite the target, so the order of the groups does not matter; the
            // depth test settles what is in front.
            Rlgl.DisableColorBlend();
            var slot = 0;
            foreach (var (key, list) in _opaqueGroups)
            {
                // Groups from earlier passes stay in the dictionary with empty lists. They take no
                // slots in Upload either, so skipping them keeps the slot count right.
                if (list.Count == 0) continue;
                // The X mirror reverses the winding once. A part with a negative scale reverses it
                // a second time, so it needs the opposite face culled.
                Rlgl.SetCullFace(key.Flipped ? CullBack : CullFront);
                DrawRun(key.Mesh, slot, list.Count);
                slot += list.Count;
            }

            if (_transparent.Count > 0)
            {
                // Alpha uses a source factor of one, so the target's coverage is kept: alpha 0.5
                // over 1 gives 0.5 + 1 × 0.5 = 1, where a source-alpha factor would leave 0.75.
                // The factors are set first because the custom blend mode applies them.
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                // Changing the blend mode flushes raylib's batch, which unbinds the shader: bind it again.
                Rlgl.EnableShader(_shader.Id);
                Rlgl.EnableColorBlend();
                // With depth writes on, a transparent surface would hide transparent things drawn
                // later but lying behind it, which can happen when parts overlap or sorting orders
                // differ.
                Rlgl.DisableDepthMask();
                // Only neighbours are joined, since joining across a gap would break the
                // back-to-front order: meshes A A B A take three calls. The slot carries on from
                // the opaque groups, as in Upload.
                var i = 0;
                while (i < _transparent.Count)
                {
                    // Neighbours in the sorted order that share a mesh go in one call.
                    var j = i + 1;
                    while (j < _transparent.Count && _transparent[j].Mesh == _transparent[i].Mesh && _transparent[j].Flipped == _transparent[i].Flipped) j++;
                    Rlgl.SetCullFace(_transparent[i].Flipped ? CullBack : CullFront);
                    DrawRun(_transparent[i].Mesh, slot, j - i);
                    slot += j - i;
                    i = j;
                }
                // Left off, the mask would also stop later drawing and depth clears from writing
                // depth.
                Rlgl.EnableDepthMask();
                Rlgl.SetBlendMode(BlendMode.Alpha);
            }

            // From here the state goes back to what raylib's own drawing expects: blending on,
            // nothing of this pass bound, back faces culled.
            Rlgl.EnableColorBlend();
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableShader();
            Rlgl.SetCullFace(CullBack);
        }
        // Runs even when nothing was collected, and before eviction, so the groups removed there
        // hold no slots.
        foreach (var list in _opaqueGroups.Values) list.Clear();
        if (_frame % 120 == 0) EvictUnused();
    }

    void Collect(IReadOnlyList<MeshRenderer> renderers, Vector3 cameraWorld, Vector3 forward, View view, out int count)
    {
        _transparent.Clear();
        count = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.Mesh;
            if (mesh == null || mesh.Vertices.Length == 0 || r.IsDestroyed) continue;
            var c = r.Color;
            // A part this faint would leave no visible mark, so it costs no instance.
            if (c.A <= 0.001f) continue;
            var world = r.Transform.LocalToWorldMatrix;
            // The midpoint of the local bounds, not the transform's origin, since a mesh may sit
            // off its pivot.
            var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, world);
            var radius = WorldRadius(mesh, world);
            if (!view.MaySee(centre, radius)) continue;
            // Distance along the view direction, used for screen size and for sorting transparent
            // parts by their centres.
            var depth = Vector3.Dot(centre - cameraWorld, forward);
            var flipped = Determinant3(world) < 0f;
            // Radius 0.5 at 1000 pixels per unit and depth 10 is 50 pixels. At or behind the eye
            // the division would blow up or turn negative, so the largest float stands in and the
            // part passes the size test.
            var pixels = view.Orthographic ? radius * view.PixelsPerUnit : depth <= 0.01f ? float.MaxValue : radius * view.PixelsPerUnit / depth;
            if (pixels < Lod.UnseenBelow) continue;
            // Whether a part is seen goes by its whole size; how finely it is drawn, by how round it looks.
            if (_lod.Has(mesh)) mesh = _lod.Pick(mesh, pixels * Lod.RoundRadius(mesh, world) / MathF.Max(radius, 1e-6f));
            // Makes room before writing; count is the next free slot and grows only for accepted
            // renderers, so slots have no gaps.
            EnsureStaging(count + 1);
            WriteInstance(_staging, count, world, c, r.Unlit, r.Emission);
            // An alpha of 254/255, about 0.996, already counts as transparent; only values from
            // 0.999 up go to the opaque groups.
            if (c.A < 0.999f)
            {
                _transparent.Add(new Item(mesh, flipped, count, r.SortingOrder, depth));
            }
            else
            {
                // The key uses the mesh after the detail pick, so near and far copies of one shape
                // fall into separate groups.
                var key = new GroupKey(mesh, flipped);
                if (!_opaqueGroups.TryGetValue(key, out var list))
                {
                    list = new List<int>();
                    _opaqueGroups[key] = list;
                }
                list.Add(count);
            }
            count++;
        }
        // Lower sorting order first, then far to near.
        _transparent.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : b.Depth.CompareTo(a.Depth));
    }

    /// <summary>
    /// The determinant of the upper 3×3 part, of which Collect uses only the sign. Scale (−1, 1, 1)
    /// gives −1 and counts as flipped; (−1, −1, 1) gives +1 and does not, because two mirrors
    /// cancel out.
    /// </summary>
    static float Determinant3(in Matrix4x4 m)
        => m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);

    /// <summary>A sphere radius that holds the mesh's bounds under the matrix (largest axis scale).</summary>
    static float WorldRadius(Mesh mesh, in Matrix4x4 world)
    {
        // Half the diagonal of the bounds, to go with the box centre Collect uses. A unit cube
        // scaled by (1, 2, 1) gives 0.866 × 2 = 1.73.
        var half = (mesh.BoundsMax - mesh.BoundsMin).Length() / 2f;
        // The first three rows are where the local axes land, so their lengths are the axis
        // scales. Comparing squares leaves a single square root.
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return half * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz)));
    }

    static void WriteInstance(float[] into, int slot, Matrix4x4 world, Color c, bool unlit, float emission)
    {
        // Row-vector world × mirror, written row by row: GL reads each row as a column, which is exactly the
        // transpose raylib's column-vector maths needs.
        var m = world * RaylibSpace.Mirror;
        // Slot 2 starts at float 48. The mirror has negated the first column, so a part at (3, 0,
        // 5) stores −3, 0, 5 in floats 12 to 14.
        var o = slot * InstanceFloats;
        into[o + 0] = m.M11; into[o + 1] = m.M12; into[o + 2] = m.M13; into[o + 3] = m.M14;
        into[o + 4] = m.M21; into[o + 5] = m.M22; into[o + 6] = m.M23; into[o + 7] = m.M24;
        into[o + 8] = m.M31; into[o + 9] = m.M32; into[o + 10] = m.M33; into[o + 11] = m.M34;
        into[o + 12] = m.M41; into[o + 13] = m.M42; into[o + 14] = m.M43; into[o + 15] = m.M44;
        into[o + 16] = c.R; into[o + 17] = c.G; into[o + 18] = c.B; into[o + 19] = c.A;
        // The shader treats a first value above 0.5 as unlit and reads the second as emission; it
        // does not read the last two.
        into[o + 20] = unlit ? 1f : 0f; into[o + 21] = emission; into[o + 22] = 0f; into[o + 23] = 0f;
    }

    void EnsureStaging(int instances)
    {
        var need = instances * InstanceFloats;
        if (_staging.Length >= need) return;
        // Resizing keeps the instances already written in this pass. The 1025th needs 24,600
        // floats, so the array doubles from 24,576 to 49,152.
        Array.Resize(ref _staging, Math.Max(need, _staging.Length * 2));
    }

    /// <summary>Puts the instances in draw order (opaque groups, then sorted transparent) and sends them in one go.</summary>
    void Upload(int count)
    {
        // A fresh array will do here, without copying the old one, because the loops below fill
        // the slots that are sent.
        if (_ordered.Length < count * InstanceFloats) _ordered = new float[Math.Max(count * InstanceFloats, _ordered.Length * 2)];
        var dst = 0;
        foreach (var list in _opaqueGroups.Values)
            foreach (var slot in list)
            {
                Array.Copy(_staging, slot * InstanceFloats, _ordered, dst * InstanceFloats, InstanceFloats);
                dst++;
            }
        foreach (var t in _transparent)
        {
            Array.Copy(_staging, t.Slot * InstanceFloats, _ordered, dst * InstanceFloats, InstanceFloats);
            dst++;
        }

        fixed (float* p = _ordered)
        {
            if (_instanceVbo == 0 || _instanceCapacity < count)
            {
                if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
                // At least doubling keeps reallocations rare: 1500 instances on a capacity of 1024
                // give 2048, while 5000 give exactly 5000.
                _instanceCapacity = Math.Max(count, Math.Max(1024, _instanceCapacity * 2));
                _instanceVbo = Rlgl.LoadVertexBuffer(null, _instanceCapacity * InstanceBytes, true);
            }
            // Sends only the live instances; anything beyond them is left from earlier passes and
            // is not drawn.
            Rlgl.UpdateVertexBuffer(_instanceVbo, p, count * InstanceBytes, 0);
        }
    }

    /// <summary>Light used instead of the scene's while set (pictures of models).</summary>
    public PictureLighting? LightingOverride { get; set; }

    void SetUniforms(Vector3 cameraWorld)
    {
        // Uniforms go to the bound shader, so this comes before the calls that set them.
        Rlgl.EnableShader(_shader.Id);
        // Raylib's multiply applies its left matrix first: view, then projection.
        var viewProj = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(_locViewProj, viewProj);

        var over = LightingOverride;
        var sun = over == null ? FindSun() : null;
        // The shader wants the direction towards the light, while the sun's Forward points the way
        // the light travels, hence the minus. An override wins over the scene's sun, and a fixed
        // slanting direction serves when there is neither.
        var toLight = over?.ToLight ?? (sun != null ? -sun.Transform.Forward : Vector3.Normalize(new Vector3(-0.4f, 1f, -0.6f)));
        // Normalizing a zero vector would give NaN and spoil the lighting, so a zero direction
        // becomes straight up.
        if (toLight.LengthSquared() < 1e-8f) toLight = Vector3.UnitY;
        // Instance matrices are mirrored in X, so the light and the camera position must be
        // mirrored as well.
        toLight = RaylibSpace.ToRaylib(Vector3.Normalize(toLight));
        var sunColor = over is { } o ? new Vector3(o.Sun.R, o.Sun.G, o.Sun.B)
            : sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity : new Vector3(0.9f);
        var amb = over?.Ambient ?? RenderSettings.AmbientColor;
        var ambient = new Vector3(amb.R, amb.G, amb.B);
        var cam = RaylibSpace.ToRaylib(cameraWorld);
        var fogC = RenderSettings.FogColor;
        // A density of 0 switches fog off in the shader, and negative values count as 0. Where
        // density times distance is 1, about 37% of the part's own colour remains.
        var fog = new Vector4(fogC.R, fogC.G, fogC.B, over != null ? 0f : MathF.Max(0f, RenderSettings.FogDensity));
        Rlgl.SetUniform(_locSunDir, &toLight, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_locSunColor, &sunColor, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_locAmbient, &ambient, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_locCameraPos, &cam, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_locFog, &fog, (int)ShaderUniformDataType.Vec4, 1);
    }

    static Light? FindSun()
    {
        // The first usable directional light wins; others add nothing to this pass.
        foreach (var l in Light.AllLights)
            if (l.Type == LightType.Directional && !l.IsDestroyed && l.IsActiveAndEnabled) return l;
        return null;
    }

    void DrawRun(Mesh mesh, int firstInstance, int instances)
    {
        var g = Gpu(mesh);
        if (g == null) return;
        g.LastUsed = _frame;
        Rlgl.EnableVertexArray(g.Vao);
        Rlgl.EnableVertexBuffer(_instanceVbo);
        // The instanced calls start at instance 0, so a run is chosen by moving the attribute
        // offsets: slot 10 starts at byte 960.
        var offset = firstInstance * InstanceBytes;
        for (var a = 0; a < InstanceAttributes; a++)
        {
            var loc = (uint)(FirstInstanceAttribute + a);
            // Set again for each run, because the offset differs and Upload may have replaced the
            // instance buffer since this vertex array was last used.
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, InstanceBytes, offset + a * 16);
            Rlgl.EnableVertexAttribute(loc);
            // A divisor of 1 advances the attribute once per instance instead of once per vertex.
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        LastTriangles += g.Count / 3 * instances;
        if (g.Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, g.Count, null, instances);
        else Rlgl.DrawVertexArrayInstanced(0, g.Count, instances);
        LastDrawCalls++;
    }

    GpuMesh? Gpu(Mesh mesh)
    {
        // A cached copy is good only while its version matches; a stale one is freed below before
        // its replacement is stored.
        if (_gpu.TryGetValue(mesh, out var g) && g.Version == mesh.Version) return g;
        if (g != null) Unload(g);
        g = UploadMesh(mesh);
        _gpu[mesh] = g;
        return g;
    }

    static GpuMesh UploadMesh(Mesh mesh)
    {
        // Normals are read with the same index as vertices, so a mesh needs at least as many
        // normals as vertices.
        var v = mesh.Vertices; var n = mesh.Normals; var idx = mesh.Indices;
        var g = new GpuMesh { Version = mesh.Version };
        // 16-bit indices are what raylib draws; bigger meshes are sent as plain triangle lists.
        g.Indexed = v.Length <= ushort.MaxValue;
        // The limit lets through 65,535 vertices, whose highest index, 65,534, still fits in 16
        // bits.
        float[] data;
        if (g.Indexed)
        {
            data = new float[v.Length * 6];
            for (var i = 0; i < v.Length; i++) Put(data, i, v[i], n[i]);
        }
        else
        {
            // One entry per index, with shared vertices repeated, so the triangles come out the
            // same without an index buffer.
            data = new float[idx.Length * 6];
            for (var i = 0; i < idx.Length; i++) Put(data, i, v[idx[i]], n[idx[i]]);
        }

        g.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(g.Vao);
        fixed (float* p = data) g.Vbo = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(float), false);
        // Position and normal are interleaved: 24 bytes per vertex, with the normal starting at
        // byte 12.
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 6 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, GlFloat, false, 6 * sizeof(float), 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(1);
        if (g.Indexed)
        {
            var shorts = new ushort[idx.Length];
            for (var i = 0; i < idx.Length; i++) shorts[i] = (ushort)idx[i];
            // Loaded while the vertex array is bound, which makes the array remember it; that is
            // why DrawRun can pass null for the indices.
            fixed (ushort* p = shorts) g.Ebo = Rlgl.LoadVertexBufferElement(p, shorts.Length * sizeof(ushort), false);
            g.Count = shorts.Length;
        }
        else g.Count = idx.Length;
        Rlgl.DisableVertexArray();
        return g;

        static void Put(float[] d, int i, Vector3 p, Vector3 nrm)
        {
            var o = i * 6;
            d[o] = p.X; d[o + 1] = p.Y; d[o + 2] = p.Z;
            d[o + 3] = nrm.X; d[o + 4] = nrm.Y; d[o + 5] = nrm.Z;
        }
    }

    /// <summary>
    /// Draw calls this every 120 passes, so an idle mesh is freed 601 to 720 passes after its last
    /// use. If it is drawn again, Gpu uploads it anew.
    /// </summary>
    void EvictUnused()
    {
        _evict.Clear();
        foreach (var (mesh, g) in _gpu)
            if (_frame - g.LastUsed > EvictAfterFrames) _evict.Add(mesh);
        foreach (var mesh in _evict)
        {
            Unload(_gpu[mesh]);
            _gpu.Remove(mesh);
            // Both facings go, so the group dictionary does not keep the mesh alive as a key.
            _opaqueGroups.Remove(new GroupKey(mesh, false));
            _opaqueGroups.Remove(new GroupKey(mesh, true));
        }
    }

    static void Unload(GpuMesh g)
    {
        if (g.Vao != 0) Rlgl.UnloadVertexArray(g.Vao);
        if (g.Vbo != 0) Rlgl.UnloadVertexBuffer(g.Vbo);
        if (g.Ebo != 0) Rlgl.UnloadVertexBuffer(g.Ebo);
        // With the handles at zero, a second call on the same object frees nothing.
        g.Vao = g.Vbo = g.Ebo = 0;
    }

    /// <summary>
    /// Call this while the GL context still exists, since the buffers and the shader are released
    /// through it.
    /// </summary>
    public void Dispose()
    {
        foreach (var g in _gpu.Values) Unload(g);
        _gpu.Clear();
        if (_instanceVbo != 0) Rlgl.UnloadVertexBuffer(_instanceVbo);
        _instanceVbo = 0;
        Raylib.UnloadShader(_shader);
    }
}
