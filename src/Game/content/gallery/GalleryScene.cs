using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The model gallery: every unit and building on a turntable, playing its clips in turn with their names. One
/// group at a time (animals, humans, epic animals, buildings), chosen by the tabs or the keys 1 to 4; the arrows
/// (or Left and Right) step from the whole group to each of its rows and back.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static void Register(SceneManager scenes) => scenes.Register(Name, _ => Build());

    /// <summary>The groups in tab order, with the races of the models each shows.</summary>
    public static readonly (string title, string race)[] Groups =
    [
        ("Animals", "Animal"), ("Humans", "Human"), ("Epic", "EpicAnimal"), ("Buildings", "Building"),
    ];

    static void Build()
    {
        UnitModels.RegisterTemplates();
        RenderSettings.AmbientColor = new Color(0.52f, 0.55f, 0.62f);
        RenderSettings.FogDensity = 0f;

        var camGo = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Color.FromBytes(0x9C, 0xC8, 0xE4);
        cam.Orthographic = true;
        cam.FarClip = 400f;

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.9f);
        sun.Transform.LocalEulerAngles = new Vector3(52f, 150f, 0f);

        var ground = MeshRenderer.CreatePrimitive("Ground", MeshBuilder.Plane(900f, 900f), Color.FromBytes(0x86, 0xA8, 0x6A));
        ground.GameObject.Tag = Tags.GROUND;

        var canvas = Canvas.Create("Canvas");
        var controller = new GameObject("Gallery").AddComponent<GalleryController>();
        controller.Setup(cam, canvas);
    }
}

/// <summary>Builds the stands of every group, frames the camera on the chosen view and runs the tabs.</summary>
public sealed class GalleryController : Component
{
    /// <summary>A framing: the box it shows and the stands in it (the others are hidden while it shows).</summary>
    internal sealed record View(Vector3 Min, Vector3 Max, List<GalleryStand> Stands);

    sealed class Group
    {
        public string Title = "";
        public GameObject Root = null!;
        public List<View> Views = new();
        public List<GalleryStand> Stands = new();
    }

    /// <summary>
    /// How far the camera looks down: steeply over a whole group (rows are spaced for it, so a row never hides the
    /// names behind it), lower in a close view, where the models show their faces.
    /// </summary>
    internal const float OverviewPitch = 55f, ClosePitch = 32f;

    /// <summary>Widest row an overview may use, in world units; each group takes the width that shows it largest.</summary>
    const float MaxRowWidth = 24f;

    readonly List<Group> _groups = new();
    Camera _cam = null!;
    Canvas _canvas = null!;
    Text _title = null!;
    readonly List<Image> _tabs = new();
    int _group, _view;

    /// <summary>The group shown (0 animals, 1 humans, 2 epic animals, 3 buildings).</summary>
    public int GroupIndex => _group;

    /// <summary>0 frames the whole group, 1 and up a close view of a few of its stands.</summary>
    public int ViewIndex => _view;

    public int ViewCount(int group) => _groups[group].Views.Count;

    public IReadOnlyList<GalleryStand> StandsOf(int group) => _groups[group].Stands;

    /// <summary>The stands a view of the shown group holds.</summary>
    public IReadOnlyList<GalleryStand> StandsInView(int view) => _groups[_group].Views[view].Stands;

    internal void Setup(Camera cam, Canvas canvas)
    {
        _cam = cam;
        _canvas = canvas;
        var labels = GameObject.CreateUi("Labels", canvas.Transform);
        labels.RectTransform.Stretch();

        for (var g = 0; g < GalleryScene.Groups.Length; g++)
        {
            var (title, race) = GalleryScene.Groups[g];
            var group = new Group { Title = title, Root = new GameObject(title) };
            // Groups stand far apart so that no view shows a neighbour.
            group.Root.Transform.Position = new Vector3(g * 80f, 0, 0);
            var recipes = UnitModels.Recipes.Where(r => r.Race == race).OrderBy(LocalIndex).ToList();
            Layout(group, recipes, labels.Transform, BestRowWidth(group, recipes));
            _groups.Add(group);
        }

        var bar = UiKit.Panel("TopBar", canvas.Transform, Palette.Panel, 0f);
        bar.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1080, 250), new Vector2(0.5f, 1f));
        _title = UiKit.Label("Title", bar.Transform, "", 46f, Palette.Cream);
        _title.Bold = true;
        _title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(1040, 70), new Vector2(0.5f, 1f));
        for (var g = 0; g < _groups.Count; g++)
        {
            var index = g;
            var b = UiKit.Button("Tab" + _groups[g].Title, bar.Transform, _groups[g].Title, Palette.PanelLight, () => Show(index, 0), 38f);
            b.GameObject.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-390 + g * 260, -110), new Vector2(240, 90), new Vector2(0.5f, 1f));
            _tabs.Add(b.GameObject.GetComponent<Image>()!);
        }
        var prev = UiKit.Button("PrevView", canvas.Transform, "<", Palette.PanelLight, () => StepView(-1), 56f);
        prev.GameObject.RectTransform.Place(new Vector2(0f, 0f), new Vector2(30, 30), new Vector2(120, 120), new Vector2(0f, 0f));
        var next = UiKit.Button("NextView", canvas.Transform, ">", Palette.PanelLight, () => StepView(1), 56f);
        next.GameObject.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-30, 30), new Vector2(120, 120), new Vector2(1f, 0f));
        Show(0, 0);
    }

    /// <summary>The position of a model in its race's table ("0_12" is 12), so a group reads as its ladder.</summary>
    static int LocalIndex(ModelRecipe r) => int.TryParse(r.Id[(r.Id.IndexOf('_') + 1)..], out var i) ? i : 0;

    static float SlotOf(ModelRecipe r)
    {
        var e = ModelPlan.FootprintExtent(r.FootprintX, r.FootprintY);
        return MathF.Max(e.X, e.Y);
    }

    /// <summary>
    /// Rows of stands from small to large, the first row farthest from the camera. Each row stands far enough in
    /// front of the last that its tallest model stays below the labels of the row behind. Close views take a few
    /// neighbours at a time, as many as fill a portrait screen's width.
    /// </summary>
    (Vector3 min, Vector3 max) Layout(Group group, List<ModelRecipe> recipes, Transform? labels, float maxRowWidth)
    {
        // Without labels it only works out the box the rows fill (to choose the row width).
        var build = labels != null;
        const float gap = 0.7f, labelLane = 1.5f;
        var rows = new List<List<ModelRecipe>>();
        var current = new List<ModelRecipe>();
        float width = 0;
        foreach (var r in recipes)
        {
            var w = SlotOf(r) + gap;
            if (current.Count > 0 && width + w > maxRowWidth) { rows.Add(current); current = new(); width = 0; }
            current.Add(r);
            width += w;
        }
        if (current.Count > 0) rows.Add(current);

        var sin = MathF.Sin(OverviewPitch * MathF.PI / 180f); var cos = MathF.Cos(OverviewPitch * MathF.PI / 180f);
        var z = 0f;
        var all = (min: new Vector3(float.MaxValue), max: new Vector3(float.MinValue));
        var closeViews = new List<View>();
        var origin = group.Root.Transform.Position;
        for (var k = 0; k < rows.Count; k++)
        {
            var row = rows[k];
            var slots = row.Select(r => SlotOf(r) + gap).ToList();
            var depth = row.Max(SlotOf);
            var rowWidth = slots.Sum();
            var x = -rowWidth / 2f;
            var zc = z + depth / 2f;
            var height = row.Max(r => UnitModels.Plan(r.Template).BoundsMax.Y);
            // The models at the ends may reach past their tables as they turn.
            var overhang = MathF.Max(0f, row.Max(r => GalleryStand.ReachOf(UnitModels.Plan(r.Template)) - (SlotOf(r) + gap) / 2f));
            var min = origin + new Vector3(-rowWidth / 2f - overhang, 0, z);
            var max = origin + new Vector3(rowWidth / 2f + overhang, height, z + depth + labelLane);
            all = (Vector3.Min(all.min, min), Vector3.Max(all.max, max));
            var stands = new List<GalleryStand>();
            for (var i = 0; i < row.Count && build; i++)
            {
                // The camera looks from +Z, so the screen's left is world +X: lay the row out from +X down.
                var centre = new Vector3(-(x + slots[i] / 2f), 0, zc);
                x += slots[i];
                stands.Add(GalleryStand.Create(row[i], group.Root.Transform, centre, slots[i] - gap * 0.5f, labels!));
            }
            group.Stands.AddRange(stands);

            // Close views: runs of neighbours no wider than a portrait screen shows well, as even as they come.
            var viewWidth = MathF.Max(5.5f, MathF.Min(maxRowWidth, 11f * Aspect()));
            viewWidth = MathF.Max(slots.Max(), rowWidth / MathF.Ceiling(rowWidth / viewWidth - 0.01f)) + 0.01f;
            var first = 0;
            while (first < stands.Count)
            {
                var last = first;
                var w = slots[first];
                while (last + 1 < row.Count && w + slots[last + 1] <= viewWidth) w += slots[++last];
                var chunk = stands.GetRange(first, last - first + 1);
                // Tusks and tails reach past the table as it turns; the view keeps them in.
                var left = origin.X + chunk.Max(s => s.Transform.LocalPosition.X + MathF.Max(s.Reach, (SlotOf(s.Plan.Recipe) + gap) / 2f));
                var right = origin.X + chunk.Min(s => s.Transform.LocalPosition.X - MathF.Max(s.Reach, (SlotOf(s.Plan.Recipe) + gap) / 2f));
                var h = chunk.Max(s => s.Plan.BoundsMax.Y);
                var back = MathF.Min(z, zc - chunk.Max(s => s.Reach));
                closeViews.Add(new View(new Vector3(right, 0, origin.Z + back), new Vector3(left, h, origin.Z + z + depth + labelLane), chunk));
                first = last + 1;
            }

            // The next row's models, seen from above at the pitch, must end below this row's labels wherever the
            // turntable carries their tops: a top at the back of its reach rises furthest up the screen.
            var clearance = gap;
            if (k + 1 < rows.Count)
            {
                var nextDepth = rows[k + 1].Max(SlotOf);
                foreach (var r in rows[k + 1])
                {
                    var plan = UnitModels.Plan(r.Template);
                    clearance = MathF.Max(clearance, plan.BoundsMax.Y * cos / sin + GalleryStand.ReachOf(plan) - nextDepth / 2f + 0.2f);
                }
            }
            z += depth + labelLane + clearance;
        }
        if (build)
        {
            group.Views.Add(new View(all.min, all.max, group.Stands));
            group.Views.AddRange(closeViews);
        }
        return all;
    }

    /// <summary>The row width that shows a group's overview largest on this screen.</summary>
    float BestRowWidth(Group group, List<ModelRecipe> recipes)
    {
        var best = MaxRowWidth; var bestSize = float.MaxValue;
        for (var w = 8f; w <= MaxRowWidth; w += 1f)
        {
            var (min, max) = Layout(group, recipes, null, w);
            var size = Fit(new View(min, max, []), OverviewPitch).halfHeight;
            if (size < bestSize - 1e-3f) { best = w; bestSize = size; }
        }
        return best;
    }

    static float Aspect() => Screen.Height == 0 ? 0.5625f : (float)Screen.Width / Screen.Height;

    public void Show(int group, int view)
    {
        _group = Math.Clamp(group, 0, _groups.Count - 1);
        var g = _groups[_group];
        _view = ((view % g.Views.Count) + g.Views.Count) % g.Views.Count;
        var shown = g.Views[_view].Stands;
        for (var i = 0; i < _groups.Count; i++)
        {
            _groups[i].Root.SetActive(i == _group);
            foreach (var s in _groups[i].Stands)
            {
                var on = i == _group && shown.Contains(s);
                s.GameObject.SetActive(on);
                s.Plate.GameObject.SetActive(on);
            }
            _tabs[i].Color = i == _group ? Palette.Gold * 0.85f : Palette.PanelLight;
        }
        _title.Content = _view == 0 ? $"{g.Title} — {g.Stands.Count}" : $"{g.Title} — {_view} of {g.Views.Count - 1}";
        Frame(g.Views[_view], _view == 0 ? OverviewPitch : ClosePitch);
    }

    void StepView(int step) => Show(_group, _view + step);

    /// <summary>An orthographic view from the front, looking down, sized so the box fits below the tab bar.</summary>
    void Frame(View box, float pitch)
    {
        var (halfH, rot, centre) = Fit(box, pitch);
        _cam.OrthographicSize = halfH;
        _cam.Transform.SetPositionAndRotation(centre - Vector3.Transform(Vec.Forward, rot) * 120f, rot);
    }

    /// <summary>The half height an orthographic camera at the pitch needs to show the box, and where it looks.</summary>
    static (float halfHeight, Quaternion rotation, Vector3 centre) Fit(View box, float pitch)
    {
        var rot = Vec.Euler(pitch, 180f, 0f);
        var centre = (box.Min + box.Max) / 2f;
        // Project the box's corners onto the view plane to find the size it needs.
        var right = Vector3.Transform(Vec.Right, rot); var up = Vector3.Transform(Vec.Up, rot);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z) - centre;
            var px = Vector3.Dot(c, right); var py = Vector3.Dot(c, up);
            minX = MathF.Min(minX, px); maxX = MathF.Max(maxX, px); minY = MathF.Min(minY, py); maxY = MathF.Max(maxY, py);
        }
        // The top eighth of the screen is the tab bar; the bottom tenth holds the arrows.
        const float usable = 0.74f;
        var halfH = MathF.Max((maxY - minY) / 2f / usable, (maxX - minX) / 2f / Aspect() * 1.04f);
        var shift = up * ((minY + maxY) / 2f + halfH * 0.02f) + right * ((minX + maxX) / 2f);
        return (halfH, rot, centre + shift);
    }

    protected override void Update()
    {
        for (var g = 0; g < _groups.Count; g++)
            if (Input.GetKeyDown(Key.Alpha1 + g)) Show(g, 0);
        if (Input.GetKeyDown(Key.Right)) StepView(1);
        if (Input.GetKeyDown(Key.Left)) StepView(-1);
    }

    protected override void LateUpdate()
    {
        foreach (var s in _groups[_group].Views[_view].Stands) s.PlaceLabel(_cam, _canvas);
    }
}

/// <summary>One model on a turntable, cycling through its clips; its label names it and the clip playing.</summary>
public sealed class GalleryStand : Component, IAnimationEventReceiver
{
    public ModelPlan Plan { get; private set; } = null!;
    public GameObject Model { get; private set; } = null!;
    public Animator Animator { get; private set; } = null!;
    public Text Label { get; private set; } = null!;

    /// <summary>The plate behind the label; it follows the stand on screen.</summary>
    public Image Plate { get; private set; } = null!;
    public string[] States { get; private set; } = [];

    /// <summary>The state playing now, and the last event the clips fired (shown for a moment).</summary>
    public string CurrentState => States.Length == 0 ? "" : States[_state];
    public string? LastEvent { get; private set; }

    Transform _table = null!;
    Vector3 _labelPoint;
    float _slot;
    int _state;
    float _stateTime, _eventTime;

    /// <summary>How far the model reaches from the table's axis as it turns.</summary>
    public float Reach { get; private set; }

    public static float ReachOf(ModelPlan plan)
        => MathF.Sqrt(MathF.Max(plan.BoundsMin.X * plan.BoundsMin.X, plan.BoundsMax.X * plan.BoundsMax.X)
            + MathF.Max(plan.BoundsMin.Z * plan.BoundsMin.Z, plan.BoundsMax.Z * plan.BoundsMax.Z));

    /// <summary>Degrees per second of the turntable.</summary>
    public const float TurnSpeed = 24f;

    internal static GalleryStand Create(ModelRecipe recipe, Transform parent, Vector3 centre, float slot, Transform labels)
    {
        var standGo = new GameObject("Stand " + recipe.DisplayName, parent);
        standGo.Transform.LocalPosition = centre;
        var plan = UnitModels.Plan(recipe.Template);
        var ext = ModelPlan.FootprintExtent(recipe.FootprintX, recipe.FootprintY);
        var radius = MathF.Max(ext.X, ext.Y) * 0.62f;
        var disc = MeshRenderer.CreatePrimitive("Table", Mesh.Cylinder, Color.FromBytes(0xB9, 0xB2, 0xA4), standGo.Transform);
        disc.Transform.LocalScale = new Vector3(radius * 2f, 0.03f, radius * 2f);
        disc.Transform.LocalPosition = new Vector3(0, -0.02f, 0);
        var shadow = MeshRenderer.CreatePrimitive("Shadow", MeshBuilder.Disc(0.5f, 24), new Color(0, 0, 0, 0.22f), standGo.Transform);
        shadow.Unlit = true;
        var shadowSize = MathF.Max(plan.BoundsMax.X - plan.BoundsMin.X, plan.BoundsMax.Z - plan.BoundsMin.Z) * 0.8f;
        shadow.Transform.LocalScale = new Vector3(shadowSize, 1, shadowSize);
        shadow.Transform.LocalPosition = new Vector3(0, 0.02f, 0);

        var table = new GameObject("Turntable", standGo.Transform);
        // Start facing the camera (which looks from +Z).
        table.Transform.LocalEulerAngles = new Vector3(0, 180f + 30f, 0);
        var model = UnitModels.Build(recipe.Template, table.Transform);

        var stand = standGo.AddComponent<GalleryStand>();
        stand.Plan = plan;
        stand.Reach = ReachOf(plan);
        stand.Model = model;
        stand._table = table.Transform;
        stand.Animator = model.GetComponentInChildren<Animator>()!;
        stand.States = stand.Animator.Controller!.States.Select(s => s.Name).ToArray();
        stand._labelPoint = new Vector3(0, 0, slot * 0.5f + 0.1f);
        // Events reach the model's root; the stand listens there.
        model.AddComponent<GalleryEventEcho>().Stand = stand;

        // A soft plate under the name keeps it readable over whatever stands behind.
        var plate = UiKit.Panel("Label " + recipe.DisplayName, labels, new Color(1f, 0.98f, 0.93f, 0.82f), 14f);
        plate.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 64), new Vector2(0.5f, 1f));
        var label = UiKit.Label("Text", plate.Transform, "", 24f, Palette.TextDark);
        label.Bold = true;
        label.Wrap = false;
        label.BestFit = true;
        label.RectTransform.Stretch(6, 6, 3, 3);
        stand.Plate = plate;
        stand.Label = label;
        stand._slot = slot;
        stand.Play(0);
        return stand;
    }

    void Play(int index)
    {
        _state = index;
        _stateTime = 0;
        var name = States[index];
        Hold(name);
        Animator.Play(name, 0f);
    }

    /// <summary>Sets the parameters under which a state stays where it is, as the unit code would.</summary>
    void Hold(string state)
    {
        var a = Animator;
        a.SetBool(UnitAnimParams.Moving, state == UnitStates.Walk);
        a.SetBool(UnitAnimParams.Dashing, state == UnitStates.Run);
        var attacking = state is UnitStates.Attack0 or UnitStates.Attack1 or UnitStates.Attack2 or UnitStates.Aim or UnitStates.Fire;
        a.SetBool(UnitAnimParams.Attack, attacking);
        a.SetInteger(UnitAnimParams.AttackType, Array.IndexOf(UnitStates.Attacks, state) is var i and >= 0 ? i : 0);
        a.SetBool(UnitAnimParams.HitChargingState, state == UnitStates.Tumble);
        a.SetBool(UnitAnimParams.AttackReady, false);
    }

    /// <summary>How long a state shows: loops twice their length (at least 1.6 s), one-shots once plus a pause.</summary>
    float ShowTime(string state)
    {
        var s = Animator.Controller!.FindState(state)!;
        return s.Loop ? MathF.Max(1.6f, s.Length * 2f) : s.Length + (state == UnitStates.Death ? 1.2f : 0.5f);
    }

    protected override void Update()
    {
        _table.Rotate(new Vector3(0, TurnSpeed * Time.deltaTime, 0));
        _stateTime += Time.deltaTime;
        _eventTime += Time.deltaTime;
        if (States.Length == 0) return;
        // Keep the state playing against its own way out (a swing would go on to the next variant).
        Hold(CurrentState);
        if (Animator.CurrentStateName != CurrentState && CurrentState != UnitStates.Special) Animator.Play(CurrentState, 0f);
        if (_stateTime >= ShowTime(CurrentState)) Play((_state + 1) % States.Length);
        var flash = LastEvent != null && _eventTime < 0.6f ? $"\n» {LastEvent}" : "";
        Label.Content = $"{Plan.Recipe.DisplayName}\n{CurrentState}{flash}";
        Label.Color = flash.Length > 0 ? Palette.Berry : Palette.TextDark;
    }

    public void OnAnimationEvent(AnimationEvent e)
    {
        LastEvent = e.FunctionName;
        _eventTime = 0;
    }

    internal void PlaceLabel(Camera cam, Canvas canvas)
    {
        var screen = cam.WorldToScreenPoint(Transform.TransformPoint(_labelPoint));
        var p = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        // The plate is as wide as the stand looks on screen, so neighbours' names never run into each other.
        var edge = cam.WorldToScreenPoint(Transform.TransformPoint(_labelPoint + new Vector3(_slot * 0.5f, 0, 0)));
        var e = canvas.ScreenToCanvas(new Vector2(edge.X, edge.Y));
        var width = Math.Clamp(MathF.Abs(e.X - p.X) * 2f * 0.94f, 30f, 340f);
        var lines = Label.Content.Count(ch => ch == '\n') + 1;
        var rt = Plate.RectTransform;
        var line = Math.Clamp(width * 0.16f, 12f, 32f);
        rt.SizeDelta = new Vector2(width, line * lines + 8f);
        rt.AnchoredPosition = new Vector2(p.X, p.Y - 6f);
        Label.FontSize = line * 0.92f;
    }
}

/// <summary>Passes the model's animation events to its stand, so the gallery can show each as it fires.</summary>
internal sealed class GalleryEventEcho : Component, IAnimationEventReceiver
{
    public GalleryStand? Stand;
    public void OnAnimationEvent(AnimationEvent e) => Stand?.OnAnimationEvent(e);
}
