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

    /// <summary>Registers a template for every model (the data files name them); returns how many.</summary>
    public static int RegisterTemplates()
    {
        var recipes = Recipes;
        foreach (var r in recipes)
        {
            var name = r.Template;
            Templates.Register(name, parent => Build(name, parent));
        }
        return recipes.Count;
    }

    /// <summary>Works out every plan and controller now, so the first copy of each costs only its objects.</summary>
    public static void Prepare()
    {
        foreach (var r in Recipes) UnitAnimation.ControllerFor(Plan(r.Template));
    }
}
