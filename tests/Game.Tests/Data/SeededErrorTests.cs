/*
 * Checks that DataCheck.Run reports damaged data at the exact spot of the damage. Each case takes
 * a fresh copy of the shipped data from the fixture, swaps one piece of text for a faulty one,
 * runs the check and looks for the one problem with the expected message. The expected line is
 * worked out from the edited text, and so is the column in JSON files. A second test deletes a
 * whole file and expects that to be reported too.
 */
using Menagerie.Game;

namespace Menagerie.Tests.Data;

/// <summary>
/// One seeded mistake per case, in a copy of the shipped data, across every kind of file the game reads. The check
/// must name each at the place it was made: "§" in the replacement marks that place (its line, and for JSON its
/// column); for tables and layouts the column is the cell's number.
/// </summary>
public sealed class SeededErrorTests : IDisposable
{
    /// <summary>
    /// These paths serve twice: they locate a file in the fixture's copy, and they are compared as
    /// they stand with the File of a reported problem, so spelling and forward slashes must match
    /// what DataCheck reports.
    /// </summary>
    const string Main = "0.StageData/QZ_DB_STAGE - MAIN_STAGE.csv";
    const string Canyon = "0.StageData/QZ_DB_STAGE - CANYON_STAGE.csv";
    const string Animals = "2.UnitData/QZ_DB - ANIMAL_UNIT.csv";
    const string Humans = "2.UnitData/QZ_DB - HUMAN_UNIT.csv";
    const string Epics = "2.UnitData/QZ_DB - EPIC_UNIT.csv";
    const string Quests = "3.QuestData/QZ_DB - QUEST.csv";
    const string MainGrid = "1.GridData/QZ_DB_GRID - MAIN_GRID.csv";
    const string JungleGrid = "1.GridData/QZ_DB_GRID - JUNGLE_GRID.csv";
    const string D = "4.DesignerData/";
    const string Models = "Content/UnitModels.json";
    const string Audio = "Sound/AudioSetting.json";
    /// <summary>
    /// Every occurrence is stripped before the text goes into a file, so a replacement cannot use
    /// this character as data.
    /// </summary>
    const string Mark = "§";

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each gets its own copy and one
    /// case's mistake cannot show up in another.
    /// </summary>
    readonly DataFixture _f = new(copyShipped: true);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each row holds the file, the shipped text, its replacement, the cell number and a part of
    /// the expected message. Cells count from 1, so UnitLv, third in the header, is 3; 0 means the
    /// column is worked out from the mark. For an unknown JSON field the mark stands before the
    /// value, not the name; where a comma is missing, before the token that follows. When the
    /// shipped data changes, the second text may have to change with it.
    /// </summary>
    public static TheoryData<string, string, string, int, string> Cases => new()
    {
        // Tables: cells, header and extra columns.
        { Main, "\n1,0,1,8,76,", "\n§1,0,one,8,76,", 3, "\"UnitLv\" must be a whole number, found \"one\"" },
        { Main, "Stage,World,UnitLv,", "§Stage,World,UnitLvl,", 3, "the header has no column \"UnitLv\" (a whole number): found \"UnitLvl\" in its place" },
        { Main, ",SpawnRank,Unit\n", "§,SpawnRank,Unit,Notes\n", 10, "found column \"Notes\", which the game does not read" },
        { Main, "\n4,0,8,16,89,18,0,0,0_2", "\n§4,0,8,16,89,18,0,0,0_42", 9, "\"Unit\" names no unit: \"0_42\"" },
        { Main, "\n1,0,1,8,76,0,0,0,", "\n§1,0,1,8,76,0,7,0,", 7, "\"Box\" must be 0 (none), 1 (silver), 2 (gold) or 3 (epic chest), found 7" },
        { Main, "\n1,0,1,8,76,0,0,0,", "\n§1,0,1,8,76,0,0,0,,extra", 10, "the cell \"extra\" lies beyond the header's 9 columns" },
        { Canyon, "\n1,4,", "\n§1,9,", 2, "\"World\" must be a map from 0 (Forest) to 7 (epic map), found 9" },
        { Animals, "Rabbit,1,0_1,20,1,1,", "§Rabbit,1,0_1,20,0,1,", 5, "\"SizeX\" must be from 1 to 16" },
        { Animals, "Rabbit,1,0_1,", "§Rabbit,1,0_7,", 3, "\"id\" must be the race and the local index, 0_1, found \"0_7\"" },
        { Animals, "0.77,Dasher", "0.77,Flyer§", 16, "\"AI\" must be one of Ground, Dasher, Ranger, found \"Flyer\"" },
        { Humans, "Villager,3,1_3,75,1,1,240,", "§Villager,3,1_3,75,1,1,lots,", 7, "\"HP\" must be a number" },
        { Epics, "Griffin,1,2_1,400,2,3,11000,680,4,1,7,", "§Griffin,1,2_1,400,2,3,11000,680,4,1,0,", 11, "\"ROTATION\" must be above 0, found 0" },
        { Quests, "Recruit animals,0,5,5,100,OnEntry,3", "§Recruit animals,0,5,5,100,Daily,3", 6, "\"QuestSort\" must be one of Accumulative, OnEntry, found \"Daily\"" },
        { Quests, "Recruit animals,0,5,5,100,OnEntry,3", "§Recruit animals,0,5,5,100,OnEntry,11", 7, "\"ProcessType\" must be a quest kind from 0 (Stage_Clear) to 10" },

        // Board layouts.
        { MainGrid, "Stage,3\n.,.,.,.,", "Stage,3\n§.,.,.,.,#1_99,", 5, "\"#1_99\" names unit 99 of race 1" },
        { MainGrid, "Stage,3\n.,.,.,.,", "Stage,3\n§.,.,.,.,#7_1,", 5, "names race 7" },
        { MainGrid, "Stage,3\n.,.,.,.,", "Stage,3\n§.,.,.,.,#3_9,", 5, "names building 9, but BuildingList has 6" },
        { MainGrid, "Stage,3\n.,.,.,.,", "Stage,3\n§.,.,.,.,1_5,", 5, "\"1_5\" places nothing" },
        { JungleGrid, "Stage,3\n", "§Stage,03\n", 2, "the header's second cell must be the stage number without sign or leading zeros, found \"03\"" },

        // Designer files.
        { D + "GameSetting.json", "\"MaxInventory\": 8", "\"MaxInventory\": §\"eight\"", 0, "GameSetting.MaxInventory must be a whole number, found the text \"eight\"" },
        { D + "GameSetting.json", "\"MaxStatusLv\": 30,", "\"MaxStatusLv\": 30 §\"MaxStatusLv2\": 1,", 0, "not valid JSON" },
        { D + "GameSetting.json", "\"MaxStatusLv\": 30", "\"MaxStatusLv\": 30, \"MaxStatusLevel\": §31", 0, "GameSetting has an unknown field \"MaxStatusLevel\"" },
        { D + "StatList.json", "\"StatType\": \"Atk\"", "\"StatType\": §\"Miss\"", 0, "StatList[1] must be the Atk entry (the list is in stat order), found Miss" },
        { D + "worldList.json", "\"Unlock\": 24", "\"Unlock\": §60", 0, "worldList[1] opens after 61 main stages, but the main map has 60" },
        { D + "BoxList.json", "\"EpicPer\": 3", "\"EpicPer\": §150", 0, "BoxList[1].EpicPer must be" },
        { D + "raidList.json", "\"RaidUnlockIndex\": 14", "\"RaidUnlockIndex\": §99", 0, "raidList[0] opens after main stage 99, but the main map has 60 stages" },
        { D + "achieveList.json", "      5,\n      10,", "      5,\n      §4,", 0, "achieveList[0].TargetCounts must rise: goal 1 (4) is not above goal 0 (5)" },
        { D + "gridSetting.json", "\"SlotPrefab\": \"Board/Slot\"", "\"SlotPrefab\": §\"Board/Slott\"", 0, "found the slot template \"Board/Slott\"; expected one of \"Board/Slot\"" },
        { D + "UnitColors.json", "\"#4A86C8FF\"", "§\"#4A86GGFF\"", 0, "UnitColors[1] must be a colour written \"#RRGGBB\"" },
        { D + "UnitSpawnRankSprites.json", "\"SpawnRank/1\",\n  \"SpawnRank/2\"", "§\"SpawnRank/0\",\n  \"SpawnRank/2\"", 0, "found the picture \"SpawnRank/0\", which is already the picture of spawn rank 0" },
        { D + "spawnGoldData.json", "\"BaseCost\": 12", "\"BaseCost\": §-1", 0, "spawnGoldData.BaseCost must be" },
        { D + "BuildingList.json", "\"Prefabs\": \"Building/BearTrap\"", "\"Prefabs\": §\"Building/BearTrapp\"", 0, "found the model \"Building/BearTrapp\", which Content/UnitModels.json does not hold; expected \"Building/BearTrap\", the model of 3_0" },
        { D + "BuildingList.json", "\"UnitSprite\": \"Portrait/Building/SandbagWall\"", "\"UnitSprite\": §\"Icon/Gold\"", 0, "found the picture \"Icon/Gold\", which is already one of the game's own icons" },
        { D + "UnitGameDataList.json", "{\"Prefab\": \"Unit/Animal/Rabbit\"", "{\"Prefab\": §\"Unit/Animal/Rabbbit\"", 0, "found the model \"Unit/Animal/Rabbbit\", which Content/UnitModels.json does not hold; expected \"Unit/Animal/Rabbit\", the model of 0_1" },
        { D + "UnitGameDataList.json", "{\"Prefab\": \"Unit/Animal/Fox\"", "{\"Prefab\": §\"Unit/Animal/Badger\"", 0, "found \"Unit/Animal/Badger\", the model of 0_4 (Badger); expected the model of 0_3, \"Unit/Animal/Fox\"" },
        { D + "UnitGameDataList.json", "\"Unit/Animal/Rabbit\", \"Sprite\": \"Portrait/Animal/Rabbit\"", "\"Unit/Animal/Rabbit\", \"Sprite\": §\"Portrait/Animal/FieldMouse\"", 0, "found the picture \"Portrait/Animal/FieldMouse\", which is already the picture of unit 0_0" },
        { D + "UnitGameDataList.json", "\"Skill\": \"NormalHit\", \"Area\": [2.6, 1.5, 2.6]", "\"Skill\": \"NormalHit\", \"Sound\": §9, \"Area\": [2.6, 1.5, 2.6]", 0, "found Sound 9; expected -1 (silent) or an index of ClipLists.EpicAnimal_SkillClipList" },
        { D + "ProjectileList.json", "\"Kind\": \"Rocket\", \"Speed\": 14", "\"Kind\": §\"Missile\", \"Speed\": 14", 0, "ProjectileList[4].Kind must be one of Bullet, Rocket, found the text \"Missile\"" },
        { D + "ProjectileList.json", "\"ExplosionSound\": 1", "\"ExplosionSound\": §7", 0, "found ExplosionSound 7; expected an index of ClipLists.Human_ExplosionList" },
        { D + "DevelopmentSettings.json", "\"TaretGrid\": 0", "\"TaretGrid\": §7", 0, "DevelopmentSettings.edittingSetting.TaretGrid must be" },
        { D + "DevelopmentSettings.json", "\"http://127.0.0.1:8642/QUEST.csv\"", "§\"ftp://127.0.0.1/QUEST.csv\"", 0, "DevelopmentSettings.csvDatas.URL_QUEST: \"ftp://127.0.0.1/QUEST.csv\" is not an https address" },
        { D + "ServiceSettings.json", "\"InterstitialSeconds\": 5", "\"InterstitialSeconds\": §\"five\"", 0, "ServiceSettings.InterstitialSeconds must be a number, found the text \"five\"" },

        // The model file.
        { Models, "\"attacks\": [\"SingleAttack\", \"SingleAttack\", \"SingleImpulseAttack\"], \"special\": [\"LowSkillAttack\"]", "\"attacks\": [§\"Die\", \"SingleAttack\", \"SingleImpulseAttack\"], \"special\": [\"LowSkillAttack\"]", 0, "found 'Die', which is not a blow the game defines" },
        { Models, "\"special\": [\"LowSkillAttack_Watiging\"]", "\"special\": [§\"Die_Slot\"]", 0, "found 'Die_Slot', which is not a special cast the game defines" },
        { Models, "\"race\": \"Animal\", \"rig\": \"quadruped\",\n      \"style\": \"Melee\", \"meshType\": \"Small\", \"footprint\": [1, 1], \"scale\": 0.8,", "\"race\": \"Animal\", \"rig\": \"quadruped\",\n      \"style\": §\"Flying\", \"meshType\": \"Small\", \"footprint\": [1, 1], \"scale\": 0.8,", 0, "'Flying' is not one of Melee, Ranged, Static" },
        { Models, "\"id\": \"0_1\", \"template\": \"Unit/Animal/Rabbit\",", "\"id\": \"0_1\", \"template\": \"Unit/Animal/Rabbit\", \"wings\": §2,", 0, "unknown field 'wings'" },
        { Models, "\"id\": \"0_1\", \"template\"", "\"id\": \"0_1\" §\"template\"", 0, "not valid JSON" },

        // The sound settings.
        { Audio, "\"MainMenuMusicClip\": \"music/main_menu\"", "\"MainMenuMusicClip\": §\"music/main_manu\"", 0, "found the clip \"music/main_manu\", which the game does not make" },
        { Audio, "      \"unit/animal_growl_1\",", "      §\"unit/animal_growl_99\",", 0, "found the clip \"unit/animal_growl_99\", which the game does not make" },
        { Audio, "\"MusicVolume\": 0.45,", "\"MusicVolume\": §1.5,", 0, "MusicVolume is 1.5, outside 0 to 1" },
        { Audio, "\"MusicVolume\": 0.45,", "\"MusicVolume\": 0.45 §\"Volume2\": 1,", 0, "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_seeded_mistake_is_named_at_its_file_line_and_column(string file, string from, string to, int cell, string message)
    {
        // Only replacement text stands before the mark, so this index is the same with and without
        // it. For a line break followed by §1,0,one it is 1.
        var at = to.IndexOf(Mark, StringComparison.Ordinal);
        // IndexOf gives -1 without a mark, which would move the expected place one character back;
        // the case stops here with a plain reason instead.
        Assert.True(at >= 0, "the case marks where the mistake is reported");
        _f.Edit(file, from, to.Replace(Mark, ""));
        var text = _f.Read(file);
        // The search takes the first match in the file, so a replacement needs enough neighbouring
        // text not to match anywhere earlier.
        var offset = text.IndexOf(to.Replace(Mark, ""), StringComparison.Ordinal) + at;
        // Lines count from 1: the line breaks before the place, plus one. Where a table case
        // starts with a line break, the mark comes after it, so the break is counted and the
        // result is the edited row, not the one above.
        var line = text[..offset].Count(c => c == '\n') + 1;
        // Measured from the last line break before the place, so a line's first character is
        // column 1. With two spaces of indent, "MaxInventory": §"eight" has its mark 16 characters
        // in, which gives 2 + 16 + 1 = 19. On the first line LastIndexOf gives -1, so the column
        // is offset + 1. Math.Max keeps the start index from going negative at the very start of
        // the file.
        var column = cell > 0 ? cell : offset - text.LastIndexOf('\n', Math.Max(0, offset - 1)) ;

        var problems = DataCheck.Run();

        // Fails when no problem or more than one has this text. Problems with other messages are
        // let through, so a mistake may have further effects without failing the case.
        var p = Assert.Single(problems, p => p.Message.Contains(message));
        Assert.Equal((file, line, column), (p.File, p.Line, p.Column));
    }

    /// <summary>
    /// Covers tables, a board layout, designer files, the model file and the sound settings. A new
    /// entry must be relative to the data root.
    /// </summary>
    public static TheoryData<string> Files => new()
    {
        Main, Animals, Quests, MainGrid, D + "GameSetting.json", D + "UnitGameDataList.json", D + "ProjectileList.json",
        D + "DevelopmentSettings.json", D + "ServiceSettings.json", D + "UnitSpawnRankSprites.json", Models, Audio,
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_missing_file_is_named(string file)
    {
        // File.Delete does not complain about a file that is not there, so a misspelled name in
        // Files gets past this line and can only surface in the assertion below.
        File.Delete(Path.Combine(_f.Root, file));

        // Both the file and the word must match, so problems that the gap causes in other files do
        // not count.
        var p = Assert.Single(DataCheck.Run(), p => p.File == file && p.Message.Contains("missing"));

        Assert.Equal((1, 1), (p.Line, p.Column));
    }
}
