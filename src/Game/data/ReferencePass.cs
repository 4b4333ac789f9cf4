/*
 * Cross-checks the names and indexes in the data held by the game manager against the recipe book,
 * the sound settings and the names the code itself owns. Run makes four independent checks, which
 * change no game data and return nothing. What they find goes through At, which turns a data key
 * such as "BuildingList[2].Prefabs" into a file, line and column and adds the problem to the
 * shared DataProblems. A null recipe book or null sound settings drops the checks that depend on
 * it, while the others still run.
 */
namespace Menagerie.Game;

/// <summary>
/// The check of every name that points from one file into another: model templates, pictures, slot templates and
/// sounds. Each problem stands where the name was typed and says what was found and what was expected.
/// </summary>
internal sealed class ReferencePass(GameManager gm, DataProblems problems, RecipeBook? models, SoundSettings? sounds)
{
    /// <summary>The templates a board cell can be made of.</summary>
    public static readonly string[] SlotTemplates = [SlotTemplate.Name];

    public void Run()
    {
        Models();
        Slot();
        Pictures();
        Sounds();
    }

    void At(string key, string message)
    {
        if (problems.Locations.TryGetValue(key, out var w)) problems.Add(w.File, w.Line, w.Column, message);
        else problems.Add(DesignerFiles.Folder + key.Split('.', '[')[0] + ".json", 1, 1, message);
    }

    void Models()
    {
        if (models == null) return;
        // Stops after race 2 because model ids that start with "3_" belong to the buildings below;
        // a fourth race would be matched against building models.
        for (var race = 0; race < gm.UnitGameDataList.Count && race < 3; race++)
        {
            var data = gm.UnitGameDataList[race];
            for (var i = 0; i < data.PrefabList.Count; i++)
            {
                var key = $"UnitGameDataList[{race}].Units[{i}].Prefab";
                var recipe = Template(key, data.PrefabList[i], $"{race}_{i}");
                // A null recipe means the name was empty or has already been reported, so the
                // behaviour is not compared as well. The length test covers a TemplateInfoList
                // that is shorter than PrefabList.
                if (recipe == null || i >= data.TemplateInfoList.Count) continue;
                var ranged = data.TemplateInfoList[i].Behaviour == "RangerAi";
                // Catches the mismatch both ways: RangerAi on a model that is not Ranged, and
                // another behaviour on a Ranged model.
                if (ranged != (recipe.Style == ModelStyle.Ranged))
                    At($"UnitGameDataList[{race}].Units[{i}].Behaviour",
                        $"Behaviour {data.TemplateInfoList[i].Behaviour} does not fit the model \"{recipe.Template}\": found a {recipe.Style} model, expected a {(ranged ? "Ranged" : "Melee")} one");
            }
        }
        // Building i must use the model with id "3_i". The returned recipe is dropped, since a
        // building has no behaviour to compare here.
        for (var i = 0; i < gm.BuildingList.Count; i++)
            Template($"BuildingList[{i}].Prefabs", gm.BuildingList[i].PrefabName, $"3_{i}");
    }

    /// <summary>The recipe a template name stands for, when it is the model of unit <paramref name="id"/>.</summary>
    ModelRecipe? Template(string key, string name, string id)
    {
        // An empty name counts as no reference and passes without a problem.
        if (name.Length == 0) return null;
        // Looks up the typed name and the wanted id separately, so the message can show both. If
        // unit 0_2 names the model of 0_3, recipe is found but its Id differs, and expected
        // supplies the template that belongs there. The caller has already ruled out a null
        // models.
        var recipe = models!.Models.FirstOrDefault(m => m.Template == name);
        var expected = models.Models.FirstOrDefault(m => m.Id == id);
        if (recipe == null)
        {
            At(key, $"found the model \"{name}\", which {ModelFilePass.File} does not hold; expected {(expected != null ? $"\"{expected.Template}\", the model of {id}" : "a template name of that file")}");
            return null;
        }
        if (recipe.Id != id)
        {
            At(key, $"found \"{name}\", the model of {recipe.Id} ({recipe.DisplayName}); expected the model of {id}{(expected != null ? $", \"{expected.Template}\"" : "")}");
            return null;
        }
        return recipe;
    }

    void Slot()
    {
        var name = gm.gridSetting.SlotPrefabName;
        if (name.Length > 0 && Array.IndexOf(SlotTemplates, name) < 0)
            At("gridSetting.SlotPrefab", $"found the slot template \"{name}\"; expected one of {string.Join(", ", SlotTemplates.Select(s => $"\"{s}\""))}");
    }

    /// <summary>
    /// Every picture is painted under the name the data gives it, so a name stands for one picture only: a name used
    /// twice would show the first owner's picture in the second place, and the game's own icons are taken.
    /// </summary>
    void Pictures()
    {
        var taken = new Dictionary<string, string>();
        // Seeded before any data is read, so a data picture can never claim an icon's name.
        // Assigning through the indexer lets a repeated icon name pass where Add would throw.
        foreach (var icon in CodePictures()) taken[icon] = "one of the game's own icons";
        // The first owner keeps the name and later uses are reported, so the order of the loops
        // below decides which place gets the problem. If unit 0_0 has "cat" as both Sprite and
        // PopUpSprite, the problem stands at PopUpSprite.
        void Name(string key, string name, string owner)
        {
            if (name.Length == 0) return;
            if (taken.TryGetValue(name, out var first))
            {
                At(key, $"found the picture \"{name}\", which is already {first}; expected a name of its own");
                return;
            }
            taken[name] = "the picture of " + owner;
        }
        for (var race = 0; race < gm.UnitGameDataList.Count; race++)
        {
            var d = gm.UnitGameDataList[race];
            for (var i = 0; i < d.SprtieList.Count; i++)
            {
                Name($"UnitGameDataList[{race}].Units[{i}].Sprite", d.SprtieList[i], $"unit {race}_{i}");
                // Read with the index of SprtieList, so PopUpSpriteList must be at least as long.
                Name($"UnitGameDataList[{race}].Units[{i}].PopUpSprite", d.PopUpSpriteList[i], $"unit {race}_{i} (pop-up)");
            }
        }
        for (var i = 0; i < gm.BuildingList.Count; i++) Name($"BuildingList[{i}].UnitSprite", gm.BuildingList[i].UnitSpriteName, $"building {i}");
        for (var i = 0; i < gm.UnitSpawnRankSprites.Names.Count; i++) Name($"UnitSpawnRankSprites[{i}]", gm.UnitSpawnRankSprites.Names[i], $"spawn rank {i}");
        for (var i = 0; i < gm.StatList.Count; i++) Name($"StatList[{i}].StatImage", gm.StatList[i].StatImageName, $"status upgrade {i}");
        for (var i = 0; i < gm.DataStatList.Count; i++) Name($"DataStatList[{i}].StatImage", gm.DataStatList[i].StatImageName, $"account upgrade {i}");
        for (var i = 0; i < gm.BoxList.Count; i++) Name($"BoxList[{i}].BoxSprite", gm.BoxList[i].BoxSpriteName, $"chest {i}");
        for (var i = 0; i < gm.worldList.Count; i++) Name($"worldList[{i}].WorldSprite", gm.worldList[i].WorldSpriteName, $"world {i}");
        for (var i = 0; i < gm.raidList.Count; i++) Name($"raidList[{i}].RaidSprite", gm.raidList[i].RaidSpriteName, $"raid {i}");
    }

    static IEnumerable<string> CodePictures()
    {
        yield return Icons.GoldName;
        yield return Icons.GemName;
        yield return Icons.LockName;
        yield return Icons.BadgeName;
        yield return Icons.CheckName;
        yield return Icons.CloseName;
        yield return Icons.StarName;
        yield return Icons.SettingsName;
        yield return Icons.TrophyName;
        foreach (var (dir, _) in Icons.Arrows) yield return Icons.ArrowName(dir);
        foreach (var (name, _) in Icons.ButtonColours) yield return Icons.ButtonName(name);
    }

    void Sounds()
    {
        // Without sound settings the index checks further down are skipped too, because their
        // limits come from the clip lists.
        if (sounds == null) return;
        var known = GameSounds.Names.ToHashSet();
        string Expect(string name) => $"found the clip \"{name}\", which the game does not make; expected one of its {known.Count} clips (see --export-sounds)";
        foreach (var (field, name) in sounds.Clips)
            if (!known.Contains(name)) At($"AudioSetting.Clips.{field}", Expect(name));
        foreach (var (field, names) in sounds.ClipLists)
            for (var i = 0; i < names.Count; i++)
                if (!known.Contains(names[i])) At($"AudioSetting.ClipLists.{field}[{i}]", Expect(names[i]));

        // A missing list counts as length 0, so an index of 0 or more is then reported. With 4
        // clips, 0 to 3 pass and 4 is reported; a negative index passes.
        var explosions = sounds.ClipLists.GetValueOrDefault("Human_ExplosionList")?.Count ?? 0;
        for (var i = 0; i < gm.ProjectileList.Count; i++)
        {
            var index = gm.ProjectileList[i].ExplosionSound;
            if (index >= explosions)
                At($"ProjectileList[{i}].ExplosionSound", $"found ExplosionSound {index}; expected an index of ClipLists.Human_ExplosionList in {SoundFilePass.File}, below {explosions}");
        }
        var skills = sounds.ClipLists.GetValueOrDefault("EpicAnimal_SkillClipList")?.Count ?? 0;
        for (var race = 0; race < gm.UnitGameDataList.Count; race++)
        {
            var infos = gm.UnitGameDataList[race].TemplateInfoList;
            // Units without a Special do not match the pattern and are skipped. The value -1 stays
            // below the limit even when the list is empty, so a silent special passes.
            for (var i = 0; i < infos.Count; i++)
                if (infos[i].Special is { Sound: var s } && s >= skills)
                    At($"UnitGameDataList[{race}].Units[{i}].Special.Sound", $"found Sound {s}; expected -1 (silent) or an index of ClipLists.EpicAnimal_SkillClipList in {SoundFilePass.File}, below {skills}");
        }
    }
}
