using static Menagerie.Game.CombatSounds;

namespace Menagerie.Game;

/// <summary>
/// The sounds of the units, list by list, one entry per unit level where the list is indexed by level. The calls
/// of the animal ladder grow with the animal: a mouse squeaks, a fox yips, a bear growls, a lion roars, an
/// elephant trumpets. Human entries follow each level's weapon, from a hunting rifle to a tank cannon.
/// </summary>
internal static class UnitSounds
{
    /// <summary>The call of each animal level, from the field mouse (0) to the mammoth (19).</summary>
    public static readonly Func<float[]>[] AnimalGrowls =
    [
        // Field mouse: two thin squeaks.
        () => new CreatureVoice(0.1f, 2800, 3500, 2600, 0.4f, 3000, 6000, 9000, Breath: 0.05f, Pure: 0.9f, Calls: 2, Gap: 0.06f, Attack: 0.005f, Seed: 1).Render(),
        // Rabbit: a thump of the hind feet and a soft squeal.
        () => Layer(0.5f, (0f, 0.9f, Impact(120f, 0.04f, 0.3f, 2)), (0.1f, 0.9f, Impact(110f, 0.04f, 0.3f, 3)),
            (0.2f, 0.6f, new CreatureVoice(0.18f, 1500, 1900, 1300, 0.3f, 1800, 3500, 6000, Breath: 0.3f, Pure: 0.7f, Seed: 4).Render())),
        // Hedgehog: quick snuffles.
        () => new CreatureVoice(0.07f, 400, 420, 380, 0.5f, 1500, 3200, 5500, Breath: 1f, Calls: 4, Gap: 0.05f, Attack: 0.005f, Seed: 5).Render(),
        // Fox: two sharp yips.
        () => new CreatureVoice(0.17f, 700, 1050, 600, 0.25f, 1200, 2400, 3500, Breath: 0.15f, Rough: 0.2f, RoughHz: 60f, Calls: 2, Gap: 0.1f, Attack: 0.008f, Seed: 6).Render(),
        // Badger: a hissing snarl.
        () => new CreatureVoice(0.45f, 240, 270, 210, 0.3f, 700, 1600, 3000, Breath: 0.7f, Rough: 0.6f, RoughHz: 35f, Seed: 7).Render(),
        // Wild boar: grunting squeals.
        () => new CreatureVoice(0.3f, 180, 280, 150, 0.35f, 500, 1100, 2500, Breath: 0.25f, Rough: 0.7f, RoughHz: 28f, Calls: 2, Gap: 0.08f, Seed: 8).Render(),
        // Lynx: a yowl that ends in a hiss.
        () => new CreatureVoice(0.55f, 480, 720, 420, 0.4f, 900, 2200, 3400, Breath: 0.35f, Rough: 0.15f, RoughHz: 40f, VowelShift: 0.8f, Seed: 9).Render(),
        // Gray wolf: a short howl.
        () => new CreatureVoice(1.0f, 380, 560, 420, 0.35f, 700, 1100, 2700, Breath: 0.1f, Pure: 0.3f, VowelShift: 0.75f, Attack: 0.08f, Seed: 10).Render(),
        // Cheetah: bird-like chirps.
        () => new CreatureVoice(0.09f, 1300, 1750, 1200, 0.4f, 1500, 2900, 4200, Breath: 0.1f, Pure: 0.5f, Calls: 3, Gap: 0.07f, Attack: 0.006f, Seed: 11).Render(),
        // Brown bear: a rumbling growl.
        () => new CreatureVoice(0.8f, 95, 125, 80, 0.3f, 450, 900, 2300, Breath: 0.4f, Rough: 0.8f, RoughHz: 30f, Seed: 12).Render(),
        // Gorilla: chest beats, then a hoot.
        () => Layer(1.0f, (0f, 1f, Impact(110f, 0.05f, 0.5f, 13)), (0.09f, 0.9f, Impact(100f, 0.05f, 0.5f, 14)),
            (0.18f, 1f, Impact(110f, 0.05f, 0.5f, 15)), (0.27f, 0.9f, Impact(100f, 0.05f, 0.5f, 16)),
            (0.42f, 0.7f, new CreatureVoice(0.45f, 260, 340, 240, 0.4f, 500, 900, 2400, Breath: 0.2f, Rough: 0.3f, VowelShift: 0.8f, Seed: 17).Render())),
        // Tiger: a roar.
        () => new CreatureVoice(1.0f, 160, 195, 110, 0.25f, 600, 1200, 2600, Breath: 0.45f, Rough: 0.6f, RoughHz: 45f, Attack: 0.05f, Seed: 18).Render(),
        // Lion: a bigger, longer roar.
        () => new CreatureVoice(1.2f, 130, 175, 90, 0.3f, 550, 1000, 2500, Breath: 0.4f, Rough: 0.7f, RoughHz: 38f, Attack: 0.06f, Seed: 19).Render(),
        // Bison: a snort, then a low grunt.
        () => Layer(0.9f, (0f, 0.8f, new CreatureVoice(0.15f, 200, 200, 200, 0.5f, 900, 2000, 3500, Breath: 1f, Seed: 20).Render()),
            (0.2f, 1f, new CreatureVoice(0.55f, 85, 95, 70, 0.3f, 400, 800, 2200, Breath: 0.3f, Rough: 0.7f, RoughHz: 22f, Seed: 21).Render())),
        // Polar bear: a deep, rough roar.
        () => new CreatureVoice(1.0f, 100, 135, 75, 0.3f, 400, 850, 2200, Breath: 0.45f, Rough: 0.85f, RoughHz: 26f, Attack: 0.05f, Seed: 22).Render(),
        // Moose: a nasal bellow.
        () => new CreatureVoice(1.0f, 180, 225, 150, 0.4f, 400, 1800, 2800, Breath: 0.15f, Rough: 0.2f, RoughHz: 50f, VowelShift: 0.85f, Attack: 0.06f, Seed: 23).Render(),
        // Rhinoceros: two snorts and a grunt.
        () => Layer(1.0f, (0f, 0.8f, new CreatureVoice(0.12f, 200, 200, 200, 0.5f, 700, 1700, 3000, Breath: 1f, Seed: 24).Render()),
            (0.18f, 0.8f, new CreatureVoice(0.12f, 200, 200, 200, 0.5f, 650, 1600, 3000, Breath: 1f, Seed: 25).Render()),
            (0.38f, 1f, new CreatureVoice(0.5f, 90, 105, 75, 0.3f, 380, 800, 2100, Breath: 0.3f, Rough: 0.75f, RoughHz: 20f, Seed: 26).Render())),
        // Hippopotamus: honking grunts.
        () => new CreatureVoice(0.22f, 110, 135, 95, 0.3f, 350, 750, 2000, Breath: 0.3f, Rough: 0.5f, RoughHz: 18f, Calls: 3, Gap: 0.1f, Seed: 27).Render(),
        // Elephant: a brassy trumpet.
        () => new CreatureVoice(1.0f, 420, 570, 480, 0.3f, 1000, 2300, 3500, Breath: 0.12f, Rough: 0.15f, RoughHz: 60f, Attack: 0.04f, Seed: 28).Render(),
        // Mammoth: a deeper trumpet over a ground rumble, in a wide space.
        () => Reverbed(Layer(1.6f, (0f, 0.6f, Rumble(1.4f, 40f, 29)),
            (0.05f, 1f, new CreatureVoice(1.3f, 300, 430, 330, 0.3f, 800, 1900, 3100, Breath: 0.15f, Rough: 0.25f, RoughHz: 45f, Attack: 0.05f, Seed: 30).Render())), 0.25f),
    ];

    /// <summary>A normal bite, claw or blow of an animal.</summary>
    public static readonly Func<float[]>[] AnimalAttacks =
    [
        // A snapping bite.
        () => Layer(0.25f, (0f, 0.5f, Swish(0.08f, 800f, 3000f, 101)), (0.06f, 1f, InterfaceSounds.Clack(1800f, 0.012f, 102)), (0.06f, 0.8f, Impact(160f, 0.04f, 0.6f, 103))),
        // A claw swipe.
        () => Layer(0.3f, (0f, 1f, Swish(0.16f, 1200f, 6000f, 111)), (0.13f, 0.7f, Impact(140f, 0.05f, 0.8f, 112))),
        // A heavy paw or horn blow.
        () => Layer(0.35f, (0f, 0.5f, Swish(0.1f, 400f, 1800f, 121)), (0.08f, 1f, Impact(85f, 0.08f, 0.7f, 122))),
    ];

    /// <summary>A charge landing: a rush of air into a heavy slam.</summary>
    public static readonly Func<float[]>[] AnimalCharges =
    [
        () => Layer(0.7f, (0f, 0.8f, Swish(0.25f, 300f, 2500f, 201)), (0.2f, 1f, Impact(60f, 0.15f, 1f, 202)), (0.2f, 0.5f, Clang(90f, 0.08f, 203))),
        () => Layer(0.8f, (0f, 1f, Impact(70f, 0.12f, 0.9f, 211)), (0.16f, 0.6f, Impact(95f, 0.07f, 0.6f, 212)), (0.3f, 0.4f, Impact(120f, 0.05f, 0.5f, 213))),
    ];

    static readonly Gun Rifle = new(0.8f, 3500f, 0.025f, 110f, 0.05f, 0.12f, 1400f, 301);
    static readonly Gun Pistol = new(1f, 4500f, 0.015f, 160f, 0.03f, 0.06f, 2000f, 311);
    static readonly Gun Auto = new(0.9f, 4000f, 0.014f, 130f, 0.03f, 0.05f, 1800f, 321);
    static readonly Gun Assault = new(0.9f, 3200f, 0.018f, 115f, 0.035f, 0.07f, 1500f, 331);
    static readonly Gun Sniper = new(1.2f, 3000f, 0.035f, 90f, 0.07f, 0.45f, 1100f, 341);
    static readonly Gun Heavy = new(0.8f, 2600f, 0.02f, 95f, 0.04f, 0.06f, 1200f, 351);
    static readonly Gun Cannon = new(0.6f, 1400f, 0.09f, 55f, 0.18f, 0.35f, 700f, 361);

    /// <summary>The attack sound of each human level, from the forest hunter (0) to the commando (15).</summary>
    public static readonly Func<float[]>[] HumanAttacks =
    [
        // 0 forest hunter: a hunting rifle.
        () => Shot(Rifle),
        // 1 woodcutter: an axe chopping into wood.
        () => Layer(0.35f, (0f, 0.5f, Swish(0.12f, 500f, 2000f, 401)), (0.1f, 1f, InterfaceSounds.WoodKnock(180f, 402)), (0.1f, 0.6f, Impact(120f, 0.05f, 0.8f, 403))),
        // 2 trapper: a snare line whipping tight.
        () => Layer(0.35f, (0f, 0.7f, Swish(0.1f, 1500f, 5000f, 411)), (0.09f, 0.7f, Clang(700f, 0.06f, 412)), (0.09f, 0.6f, Impact(150f, 0.04f, 0.5f, 413))),
        // 3 villager: a pitchfork thrust.
        () => Layer(0.3f, (0f, 0.6f, Swish(0.1f, 700f, 2500f, 421)), (0.08f, 1f, Impact(130f, 0.05f, 0.7f, 422))),
        // 4 village guard: a sword on a shield.
        () => Layer(0.5f, (0f, 0.6f, Swish(0.1f, 1000f, 4000f, 431)), (0.08f, 0.8f, Clang(420f, 0.15f, 432))),
        // 5 village gunman: an old revolver.
        () => Shot(Pistol with { BodyCut = 3800f, Tail = 0.1f, Seed = 441 }),
        // 6 police officer: a service pistol, two quick shots.
        () => Shots(Pistol, 2, 0.16f),
        // 7 riot police: a baton cracking on a shield.
        () => Layer(0.4f, (0f, 0.6f, Swish(0.09f, 900f, 3500f, 451)), (0.07f, 0.9f, Impact(110f, 0.05f, 0.9f, 452)), (0.07f, 0.4f, Clang(260f, 0.08f, 453))),
        // 8 SWAT gunner: a submachine-gun burst.
        () => Shots(Auto, 4, 0.07f),
        // 9 soldier: an assault-rifle burst.
        () => Shots(Assault, 3, 0.09f),
        // 10 sniper: one heavy crack rolling away.
        () => Reverbed(Shot(Sniper), 0.2f),
        // 11 heavy gunner: a machine gun chattering.
        () => Shots(Heavy, 6, 0.065f),
        // 12 rocket trooper: a rocket leaving the tube.
        () => Launch(0.7f, 2500f, 0.8f, 471),
        // 13 missile launcher: a heavier launch with a long hiss.
        () => Layer(1.1f, (0f, 0.5f, Clang(520f, 0.05f, 481)), (0.06f, 1f, Launch(1.0f, 1800f, 1f, 482))),
        // 14 battle tank: the main cannon.
        () => Reverbed(Shot(Cannon), 0.25f),
        // 15 commando: a knife slash and a punch.
        () => Layer(0.45f, (0f, 0.8f, Swish(0.09f, 2000f, 7000f, 491)), (0.16f, 0.6f, Swish(0.08f, 600f, 2000f, 492)), (0.22f, 1f, Impact(120f, 0.05f, 0.9f, 493))),
    ];

    /// <summary>Explosions by index: a rocket (0), a tank shell or missile (1), a tank blowing up (2), a trap springing (3).</summary>
    public static readonly Func<float[]>[] Explosions =
    [
        () => Explosion(0.4f, 501),
        () => Explosion(0.7f, 511),
        () => Explosion(1.0f, 521, metal: true),
        // The trap: steel jaws slamming shut with a small charge.
        () => Layer(0.9f, (0f, 1f, Clang(600f, 0.1f, 531)), (0f, 0.7f, Impact(140f, 0.04f, 1f, 532)), (0.03f, 0.6f, Explosion(0.15f, 533))),
    ];

    /// <summary>The battle cry of each human level.</summary>
    public static readonly Func<float[]>[] HumanCries =
    [
        () => Shout(0.3f, 140f, 1.25f, (700f, 1200f, 2600f), 0.8f, 601),         // "hup!"
        () => Shout(0.35f, 105f, 1.2f, (750f, 1150f, 2500f), 1f, 602, 0.35f),     // gruff "hah!"
        () => Shout(0.25f, 150f, 1.15f, (500f, 1800f, 2600f), 1.2f, 603),        // "heh"
        () => Shout(0.35f, 130f, 1.3f, (550f, 1700f, 2500f), 1.3f, 604),         // "hey!"
        () => Shout(0.4f, 115f, 1.15f, (700f, 1100f, 2500f), 0.85f, 605, 0.2f),  // "halt!"
        () => Shout(0.3f, 125f, 1.25f, (600f, 1000f, 2400f), 0.9f, 606),         // "ho!"
        () => Whistle(607),                                                      // the police whistle
        () => Layer(0.6f, (0f, 0.8f, Clang(250f, 0.1f, 608)), (0.1f, 1f, Shout(0.35f, 110f, 1.2f, (700f, 1150f, 2500f), 1f, 609, 0.3f))),
        () => Layer(0.6f, (0f, 0.5f, RadioChirp(610)), (0.12f, 1f, Radio(Shout(0.35f, 120f, 1.2f, (450f, 900f, 2400f), 1.3f, 611)))),
        () => Shout(0.35f, 120f, 1.3f, (500f, 900f, 2400f), 0.8f, 612, 0.15f),   // "go!"
        () => Shout(0.35f, 100f, 1.05f, (400f, 1000f, 2300f), 1f, 613),          // a low "hm"
        () => Shout(0.5f, 95f, 1.25f, (750f, 1150f, 2400f), 0.9f, 614, 0.5f),    // a roar of effort
        () => Shout(0.4f, 125f, 1.35f, (650f, 1100f, 2500f), 1f, 615, 0.2f),     // "fire!"
        () => Layer(0.8f, (0f, 1f, Servo(0.5f, 616)), (0.5f, 0.5f, Beep(1760f, 0.08f)), (0.62f, 0.5f, Beep(1760f, 0.08f))),
        () => Engine(1.2f, 617),                                                 // the tank revs up
        () => Shout(0.45f, 135f, 1.4f, (750f, 1200f, 2600f), 0.85f, 618, 0.3f),  // a battle cry
    ];

    /// <summary>The call of each epic animal.</summary>
    public static readonly Func<float[]>[] EpicGrowls =
    [
        // Dire wolf: a deep, long howl in a wide night.
        () => Reverbed(new CreatureVoice(1.5f, 280, 420, 300, 0.35f, 600, 1000, 2500, Breath: 0.15f, Pure: 0.25f, Rough: 0.2f, RoughHz: 35f, VowelShift: 0.75f, Attack: 0.1f, Seed: 701).Render(), 0.35f),
        // Griffin: an eagle's screech over beating wings.
        () => Reverbed(Layer(1.2f, (0f, 0.7f, Wings(3, 702)),
            (0.25f, 1f, new CreatureVoice(0.8f, 1900, 2600, 1500, 0.2f, 2400, 3800, 5500, Breath: 0.3f, Rough: 0.35f, RoughHz: 70f, Attack: 0.03f, Seed: 703).Render())), 0.3f),
        // White deer: a clear bugle with a shimmer of bells.
        () => Reverbed(Layer(1.6f, (0f, 1f, new CreatureVoice(1.1f, 650, 1400, 900, 0.5f, 1400, 2800, 4200, Breath: 0.1f, Pure: 0.6f, Attack: 0.1f, Seed: 704).Render()),
            (0.5f, 0.3f, Chime(new[] { 84f, 88f, 91f }, 0.9f))), 0.4f),
        // Golden deer: the bugle crowned with a golden chord.
        () => Reverbed(Layer(1.8f, (0f, 1f, new CreatureVoice(1.1f, 600, 1300, 850, 0.5f, 1300, 2600, 4000, Breath: 0.12f, Pure: 0.5f, Attack: 0.1f, Seed: 705).Render()),
            (0.4f, 0.45f, Chime(new[] { 76f, 79f, 84f, 88f }, 1.2f))), 0.4f),
        // Dark deer: a low bugle over a dark swell.
        () => Reverbed(Layer(1.8f, (0f, 0.7f, Rumble(1.6f, 55f, 706)),
            (0.15f, 1f, new CreatureVoice(1.2f, 330, 650, 300, 0.5f, 700, 1500, 2800, Breath: 0.25f, Rough: 0.3f, RoughHz: 30f, Attack: 0.1f, Seed: 707).Render())), 0.45f),
        // Sabertooth: a huge roar.
        () => Reverbed(new CreatureVoice(1.3f, 120, 165, 80, 0.25f, 500, 950, 2400, Breath: 0.45f, Rough: 0.8f, RoughHz: 34f, Attack: 0.05f, Seed: 708).Render(), 0.3f),
        // Thunder bison: a bellow with thunder rolling behind it.
        () => Layer(2.0f, (0f, 0.8f, Thunder(1.9f, 709)),
            (0.05f, 1f, new CreatureVoice(1.0f, 90, 115, 70, 0.3f, 380, 800, 2100, Breath: 0.3f, Rough: 0.75f, RoughHz: 22f, Attack: 0.05f, Seed: 710).Render())),
    ];

    /// <summary>
    /// Epic skills by the sound index the skill data gives: the white deer's heal (0), the golden deer's radiant
    /// heal (1), the dark deer's poison (2), then the lunges, gusts, slashes and thunder of the other epics.
    /// </summary>
    public static readonly Func<float[]>[] EpicSkills =
    [
        // White deer: healing light, a soft rising glissando.
        () => Reverbed(Glissando(new[] { 72f, 76f, 79f, 84f, 88f, 91f, 96f }, 0.07f, 1.6f), 0.35f),
        // Golden deer: a radiant burst, a bright chord and a rush.
        () => Reverbed(Layer(1.5f, (0f, 0.6f, InterfaceSounds.Riser(0.3f, 400f, 5000f, 821)),
            (0.28f, 1f, Chime(new[] { 72f, 76f, 79f, 84f }, 1f)), (0.28f, 0.6f, Impact(80f, 0.12f, 0.5f, 822))), 0.35f),
        // Dark deer: a dark pulse, a sub drop with a shadowed swell.
        () => Reverbed(Layer(1.5f, (0f, 0.8f, InterfaceSounds.Riser(0.35f, 3000f, 200f, 831)), (0.3f, 1f, Drop(0.9f, 832))), 0.4f),
        // Dire wolf: a lunge and a rending bite, echoing.
        () => Reverbed(Layer(0.8f, (0f, 0.9f, Swish(0.22f, 300f, 3500f, 801)), (0.18f, 1f, Impact(70f, 0.12f, 1f, 802)), (0.18f, 0.6f, InterfaceSounds.Clack(1500f, 0.02f, 803))), 0.3f),
        // Griffin: a gust of wind from a great downbeat of wings.
        () => Layer(1.2f, (0f, 1f, Wings(2, 811)), (0.2f, 1f, Swish(0.9f, 200f, 1500f, 812))),
        // Sabertooth: three rending slashes.
        () => Layer(0.8f, (0f, 1f, Swish(0.1f, 2000f, 7000f, 841)), (0.18f, 1f, Swish(0.1f, 1800f, 6500f, 842)),
            (0.36f, 1f, Swish(0.12f, 1500f, 6000f, 843)), (0.45f, 0.8f, Impact(90f, 0.08f, 1f, 844))),
        // Thunder bison: a lightning crack and a rolling boom.
        () => Layer(1.8f, (0f, 1f, Thunder(1.8f, 851)), (0f, 0.8f, Explosion(0.5f, 852))),
    ];

    // ----- sounds of their own kind -----

    static float[] Reverbed(float[] s, float wet)
    {
        var longer = new float[s.Length + Dsp.Frames(0.5f)];
        s.CopyTo(longer, 0);
        Dsp.Reverb(longer, wet, 1.3f, loop: false);
        Dsp.Fade(longer, 0f, 0.15f);
        return longer;
    }

    /// <summary>A person shouting a vowel: a formant voice rising by <paramref name="rise"/> and falling away.</summary>
    static float[] Shout(float length, float f0, float rise, (float f1, float f2, float f3) formants, float vowelShift, uint seed, float rough = 0.05f)
        => new CreatureVoice(length, f0, f0 * rise, f0 * 0.85f, 0.25f, formants.f1, formants.f2, formants.f3,
            Breath: 0.25f, Rough: rough, RoughHz: 35f, VowelShift: vowelShift, Attack: 0.015f, Seed: seed).Render();

    static float[] Whistle(uint seed)
    {
        var s = new float[Dsp.Frames(0.55f)];
        Osc o = default;
        var n = new Noise(seed);
        Svf air = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            // The pea inside rattles: a fast trill between two pitches.
            var trill = MathF.Sin(Dsp.TwoPi * 28f * t) > 0f ? 1f : 1.06f;
            s[i] = (o.Sine(2900f * trill) + 0.2f * air.Bp(n.Next(), 2900f, 3f)) * Dsp.Gate(t, 0.5f, 0.01f, 0.05f);
        }
        Dsp.Fade(s, 0f, 0.02f);
        return s;
    }

    static float[] RadioChirp(uint seed)
    {
        var s = new float[Dsp.Frames(0.12f)];
        var n = new Noise(seed);
        Svf f = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            s[i] = (t < 0.05f ? MathF.Sin(Dsp.TwoPi * 1200f * t) * 0.6f : 0f) + f.Bp(n.Next(), 2000f, 1f) * Dsp.Gate(t, 0.12f, 0.001f, 0.02f) * 0.5f;
        }
        return s;
    }

    /// <summary>A voice through a small radio: only the middle band survives, slightly crunched.</summary>
    static float[] Radio(float[] s)
    {
        Svf hp = default, lp = default;
        for (var i = 0; i < s.Length; i++) s[i] = Dsp.Saturate(lp.Lp(hp.Hp(s[i], 500f), 3000f) * 2f, 2f);
        return s;
    }

    static float[] Servo(float length, uint seed)
    {
        var s = new float[Dsp.Frames(length)];
        Osc o = default, m = default;
        var n = new Noise(seed);
        Svf f = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var hz = Dsp.ExpLerp(180f, 420f, t / length);
            s[i] = (0.6f * o.Square(hz, 0.4f) * (0.7f + 0.3f * m.Sine(hz * 0.25f)) + 0.2f * f.Bp(n.Next(), 2000f, 1f)) * Dsp.Gate(t, length, 0.03f, 0.08f);
        }
        Svf lp = default;
        for (var i = 0; i < s.Length; i++) s[i] = lp.Lp(s[i], 2500f);
        return s;
    }

    static float[] Beep(float hz, float length)
    {
        var s = new float[Dsp.Frames(length)];
        Osc o = default;
        for (var i = 0; i < s.Length; i++) s[i] = o.Square(hz, 0.5f) * 0.5f * Dsp.Gate(i * Dsp.Dt, length, 0.003f, 0.01f);
        return s;
    }

    static float[] Engine(float length, uint seed)
    {
        var s = new float[Dsp.Frames(length)];
        Osc o = default, sub = default;
        var n = new Noise(seed);
        Svf f = default, g = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var u = t / length;
            var rev = u < 0.3f ? Dsp.ExpLerp(28f, 55f, u / 0.3f) : Dsp.ExpLerp(55f, 38f, (u - 0.3f) / 0.7f);
            // Firing pulses of the cylinders: a low saw, chopped by a faster pulse.
            var chop = 0.6f + 0.4f * MathF.Sin(Dsp.TwoPi * rev * 4f * t);
            var x = (o.Saw(rev) + 0.6f * sub.Sine(rev * 0.5f)) * chop + 0.3f * g.Lp(n.Next(), 400f) * 3f;
            s[i] = f.Lp(x, 300f + 700f * (rev - 28f) / 27f, 1.3f) * Dsp.Gate(t, length, 0.08f, 0.3f);
        }
        Dsp.Mix(s, Clang(140f, 0.08f, seed + 1), 0, 0.3f, wrap: false);
        return s;
    }

    static float[] Rumble(float length, float hz, uint seed)
    {
        var s = new float[Dsp.Frames(length)];
        var n = new Noise(seed);
        Svf f = default;
        Osc o = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            s[i] = (f.Lp(n.Next(), hz * 3f, 1f) * 4f + 0.5f * o.Sine(hz)) * MathF.Sin(MathF.PI * t / length);
        }
        return s;
    }

    static float[] Thunder(float length, uint seed)
    {
        var s = new float[Dsp.Frames(length)];
        var n = new Noise(seed);
        Svf crack = default, roll = default;
        var slow = new Noise(seed + 1);
        var level = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var w = n.Next();
            // The roll swells and ebbs at random as the sound comes back from far clouds.
            if (i % 2000 == 0) level = 0.4f + 0.6f * slow.Unit();
            var c = crack.Hp(w, 1500f) * Dsp.Perc(t, 0.001f, 0.05f) * 1.5f;
            var r = roll.Lp(w, Dsp.ExpLerp(1500f, 150f, t / length), 0.7f) * Dsp.Perc(t - 0.03f, 0.05f, length * 0.35f) * level * 2f;
            s[i] = Dsp.Saturate(c + r, 1.5f);
        }
        Dsp.Fade(s, 0f, 0.1f);
        return s;
    }

    static float[] Wings(int beats, uint seed)
    {
        var s = new float[Dsp.Frames(beats * 0.22f + 0.2f)];
        for (var k = 0; k < beats; k++)
            Dsp.Mix(s, Swish(0.2f, 250f, 900f, seed + (uint)k), Dsp.Frames(k * 0.22f), 1f, wrap: false);
        return s;
    }

    static float[] Chime(float[] midis, float ring)
    {
        var s = new float[Dsp.Frames(0.5f + ring * 1.3f)];
        for (var k = 0; k < midis.Length; k++) Dsp.Mix(s, Instruments.Bell(Dsp.Hz(midis[k]), 0.2f, ring), Dsp.Frames(k * 0.03f), 0.6f, wrap: false);
        return s;
    }

    static float[] Glissando(float[] midis, float step, float length)
    {
        var s = new float[Dsp.Frames(length)];
        for (var k = 0; k < midis.Length; k++)
            Dsp.Mix(s, Instruments.Pluck(Dsp.Hz(midis[k]), 0.6f, (uint)(900 + k), 0.4f), Dsp.Frames(k * step), 0.7f, wrap: false);
        Dsp.Mix(s, Instruments.Pad(Dsp.Hz(72), length - 0.4f, 2000f), 0, 0.5f, wrap: false);
        Dsp.Fade(s, 0f, 0.1f);
        return s;
    }

    static float[] Drop(float length, uint seed)
    {
        var s = new float[Dsp.Frames(length)];
        Osc o = default;
        var n = new Noise(seed);
        Svf f = default;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var hz = Dsp.ExpLerp(160f, 35f, t / length);
            s[i] = (o.Sine(hz) + 0.3f * f.Lp(n.Next(), 500f) * 3f) * Dsp.Perc(t, 0.01f, length * 0.45f);
        }
        Dsp.Fade(s, 0f, 0.05f);
        return s;
    }
}
