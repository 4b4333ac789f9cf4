using Menagerie.Engine;

namespace Menagerie.Game;

/// <summary>
/// The unit and building models of the game, from the recipe file: a plan per model made on first use, and a
/// template per model registered under the name the data files use ("Unit/Animal/Fox", "Building/Hedge").
/// </summary>
public static class UnitModels
{
    static readonly object Gate = new();
    static RecipeBook? _book;
    static readonly Dictionary<string, ModelPlan> Plans = new();

    /// <summary>The recipes in use: the shipped file unless a test put others in place.</summary>
    public static RecipeBook Book
    {
        get { lock (Gate) return _book ??= RecipeBook.LoadShipped(); }
    }

    /// <summary>Uses <paramref name="book"/> from now on (fixtures); plans made from the old one are dropped.</summary>
    public static void Use(RecipeBook book)
    {
        lock (Gate)
        {
            _book = book;
            Plans.Clear();
            Registered.Value = null;
        }
    }

    public static IReadOnlyList<ModelRecipe> Recipes => Book.Models;

    /// <summary>The plan of a model by template name or unit id; worked out once.</summary>
    public static ModelPlan Plan(string templateOrId)
    {
        lock (Gate)
        {
            var book = _book ??= RecipeBook.LoadShipped();
            var recipe = book.Find(templateOrId) ?? throw new ArgumentException($"No model recipe for '{templateOrId}'.");
            if (Plans.TryGetValue(recipe.Template, out var plan)) return plan;
            plan = new ModelPlan(ResolvedModel.Resolve(recipe, book.Rigs[recipe.Rig]));
            Plans[recipe.Template] = plan;
            return plan;
        }
    }

    /// <summary>A fresh copy of a model with its animator, under <paramref name="parent"/>.</summary>
    public static GameObject Build(string templateOrId, Transform? parent = null)
    {
        var plan = Plan(templateOrId);
        var root = ModelBuilder.Build(plan, parent);
        UnitAnimation.Attach(root, plan);
        return root;
    }

    // Templates are per host: each host registers the recipes once.
    static readonly HostLocal<RecipeBook?> Registered = new();
    static GameManager? _fallbackData;

    /// <summary>
    /// Registers the template of every unit and building under the name the data files use. Safe to call from every
    /// scene that needs them: a second call with the same recipes does nothing. Plans are made on first copy.
    /// </summary>
    public static int RegisterTemplates()
    {
        var book = Book;
        lock (Gate)
        {
            if (ReferenceEquals(Registered.Value, book)) return book.Models.Count;
            Registered.Value = book;
        }
        foreach (var r in book.Models)
        {
            var recipe = r;
            if (recipe.Race == "Building")
                Templates.Register(recipe.Template, parent => UnitTemplates.BuildBuilding(Plan(recipe.Template), BuildingData(recipe), parent));
            else
                Templates.Register(recipe.Template, parent => UnitTemplates.BuildUnit(Plan(recipe.Template), TemplateInfo(recipe), parent));
        }
        return book.Models.Count;
    }

    /// <summary>The building's row of the data ("3_4" is building 4), from the same data as <see cref="TemplateInfo"/>.</summary>
    public static BuildData? BuildingData(ModelRecipe recipe)
    {
        var under = recipe.Id.IndexOf('_');
        if (under < 0 || !int.TryParse(recipe.Id[(under + 1)..], out var index)) return null;
        return Data().BuildingList.ElementAtOrDefault(index);
    }

    static GameManager Data()
    {
        var gm = GameManager.instance;
        if (gm != null && gm.UnitGameDataList.Count > 0) return gm;
        lock (Gate) return _fallbackData ??= DataCheck.Analyze().Data;
    }

    /// <summary>
    /// The designer settings of a unit (size class, behaviour, weapon), read when a copy is made: from the running
    /// game's data, or, in scenes without a game manager (the gallery), from the shipped files.
    /// </summary>
    public static UnitTemplateInfo? TemplateInfo(ModelRecipe recipe)
    {
        var parts = recipe.Id.Split('_');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var race) || !int.TryParse(parts[1], out var index)) return null;
        return Data().UnitGameDataList.ElementAtOrDefault(race)?.TemplateInfoList.ElementAtOrDefault(index);
    }

    /// <summary>Works out every plan and controller now, so the first copy of each costs only its objects.</summary>
    public static void Prepare()
    {
        foreach (var r in Recipes) UnitAnimation.ControllerFor(Plan(r.Template));
    }
}
