/*
 * Synthesises the sound effects in code. Render looks a clip name up in s_recipes, runs that
 * recipe on a new Synth, then filters, fades and normalises the buffer in place. A recipe calls
 * building blocks that allocate a mono buffer, add their voices and return it; Mix, Fanfare, Disco
 * and Chest combine whole buffers. Times are in seconds, and notes are MIDI numbers turned into
 * hertz by Hz. Blocks need not agree on loudness, because Render sets the peak at the end.
 * SoundBank keeps rendered files on disk, so a changed recipe also needs its SynthVersion raised.
 */
namespace Tapclear.Assets;

/// <summary>
/// The recipe of every sound effect by its clip name: short, soft-edged sounds built from a few
/// synthesiser voices. <see cref="SoundBank"/> renders and caches them.
/// </summary>
internal static class SoundRecipes
{
    /// <summary>
    /// Synth, the sample offsets in Fanfare and Voice, and the clips SoundBank builds all use this
    /// rate. Chest counts its delay as a plain 4410 samples, so a new rate has to be carried over
    /// there too.
    /// </summary>
    public const int SampleRate = 44100;

    /// <summary>Renders the named effect, or returns null when there is no such effect.</summary>
    public static float[]? Render(string name)
    {
        // A null sends SoundBank on to the music generator, so a name present in both would
        // resolve to the effect.
        if (!s_recipes.TryGetValue(name, out Func<Synth, float[]>? recipe))
            return null;
        // Each render gets a new Synth and a hash that depends on the name alone, not on which
        // clips were rendered earlier. Renaming a clip therefore changes the number its Synth is
        // given.
        var synth = new Synth(SampleRate, StableHash(name));
        float[] buf = recipe(synth);
        synth.LowPass(buf, 9000f);   // take the edge off the top end: nothing here needs to be sharp
        synth.FadeEdges(buf);
        // Comes last, because the filter and the fades alter the peak that is set here.
        Synth.Normalize(buf, Peak(name));
        return buf;
    }

    public static IEnumerable<string> Names => s_recipes.Keys;

    /// <summary>
    /// The match is exact, capitals included, and null would throw; SoundBank passes a name already
    /// cut down to its file part.
    /// </summary>
    public static bool Contains(string name) => s_recipes.ContainsKey(name);

    /// <summary>FNV-1a of the name: the same on every run and machine.</summary>
    public static int StableHash(string name)
    {
        // string.GetHashCode would not do, as .NET varies it between processes. Whole UTF-16 chars
        // are mixed in, one step each, and the multiplication relies on wrapping at 32 bits. "a"
        // gives 0xE40C292C, which the cast turns into a negative int.
        uint h = 2166136261;
        foreach (char ch in name)
        {
            h ^= ch;
            h *= 16777619;
        }
        return (int)h;
    }

    // Button clicks and frequent board sounds sit a little lower than the big moments.
    private static float Peak(string name) =>
        name is "ButtonTouch" or "TileDestroy1" or "TileDestroy2" or "TileNoMatch" ? 0.55f : 0.7f;

    /// <summary>
    /// A key is also the file name of the cached WAV, and SoundBank cuts a requested path down to
    /// what follows the last slash, less a ".wav" ending; keys must therefore contain neither.
    /// Writing a key twice would not fail: the indexer lets the later entry win.
    /// </summary>
    private static readonly Dictionary<string, Func<Synth, float[]>> s_recipes = new(StringComparer.Ordinal)
    {
        // Interface
        ["ButtonTouch"] = s => Click(s, 84),
        ["PopupUnlockIngameItem"] = s => Arpeggio(s, new[] { 72, 76, 79, 84 }, 0.06f, 0.35f, bell: true),
        ["PopupLoseBenefits"] = s => Descend(s, new[] { 67, 63, 60 }, 0.14f),
        ["SelectGameContinue"] = s => Arpeggio(s, new[] { 67, 72, 76 }, 0.07f, 0.3f, bell: false),
        ["LevelButtonNextLevel"] = s => Arpeggio(s, new[] { 72, 79, 84 }, 0.05f, 0.3f, bell: true),
        ["EpisodeUnlock"] = s => Fanfare(s, 60, small: true),
        ["GameReady"] = s => Whoosh(s, 0.35f, up: true, 0.5f, chime: 79),
        ["LobbyPobbleAssistActive"] = s => Arpeggio(s, new[] { 76, 79, 83, 88 }, 0.05f, 0.3f, bell: true),
        ["LobbyPobbleAssistInactive"] = s => Descend(s, new[] { 76, 72 }, 0.1f),

        // Boosters
        ["RocketLaunch"] = s => Rocket(s, 0.45f, 1f),
        ["LeftMoveRocketAttack"] = s => Rocket(s, 0.35f, 1.2f),
        ["TileToBooster"] = s => Charge(s, 67, 0.3f),
        ["BoosterXBoosterCombine"] = s => Charge(s, 60, 0.45f),
        ["RocketXRocketLaunch"] = s => Mix(Rocket(s, 0.5f, 0.9f), Rocket(s, 0.5f, 1.15f)),
        ["BombLaunch"] = s => Boom(s, 0.7f, 1f),
        ["RocketXBombFusion"] = s => Charge(s, 55, 0.5f),
        ["RocketXBombLaunch"] = s => Mix(Boom(s, 0.8f, 0.9f), Rocket(s, 0.6f, 0.8f)),
        ["BombXBombFusionLaunch"] = s => Boom(s, 1.1f, 0.75f),
        ["DiscoLaunch"] = s => Disco(s, 0.8f),
        ["DiscoXDiscoFusionLaunch"] = s => Mix(Disco(s, 1.1f), Boom(s, 1.0f, 0.8f)),
        ["BoosterItemCreate"] = s => Arpeggio(s, new[] { 72, 76, 79 }, 0.05f, 0.3f, bell: true),

        // Scoring and results
        ["ScoreGradeStar1"] = s => Arpeggio(s, new[] { 79, 84 }, 0.07f, 0.45f, bell: true),
        ["ScoreGradeStar2"] = s => Arpeggio(s, new[] { 81, 86 }, 0.07f, 0.45f, bell: true),
        ["ScoreGradeStar3"] = s => Arpeggio(s, new[] { 83, 88, 91 }, 0.07f, 0.5f, bell: true),
        ["MissionCollectComplete"] = s => Arpeggio(s, new[] { 76, 83 }, 0.06f, 0.35f, bell: true),
        ["MissionAllComplete"] = s => Fanfare(s, 64, small: true),
        ["ClearMoveEffectStart"] = s => Whoosh(s, 0.4f, up: true, 0.6f, chime: 0),
        ["ClearMoveEffectEnd"] = s => Sparkle(s, 0.5f, 84),
        ["ClearLevelCelebrate"] = s => Fanfare(s, 60, small: false),
        ["ClearLevelStar1"] = s => Star(s, 76),
        ["ClearLevelStar2"] = s => Star(s, 79),
        ["ClearLevelStar3"] = s => Star(s, 84),
        ["FailLevel"] = s => Descend(s, new[] { 67, 66, 65, 62 }, 0.22f),
        ["RetryLevel"] = s => Arpeggio(s, new[] { 60, 64, 67 }, 0.08f, 0.3f, bell: false),
        ["RemainFiveMove"] = s => Alert(s),
        ["GameContinueAddMove"] = s => Arpeggio(s, new[] { 67, 71, 74, 79 }, 0.05f, 0.3f, bell: true),

        // Board tiles
        ["TileDestroy1"] = s => Pop(s, 76, 0.16f),
        ["TileDestroy2"] = s => Pop(s, 81, 0.16f),
        ["TileNoMatch"] = s => Bonk(s),
        ["Shuffle"] = s => Shuffle(s),
        ["WaterBalloonDestroy1"] = s => Splash(s, 1f),
        ["WaterBalloonDestroy2"] = s => Splash(s, 1.12f),
        ["WaterBalloonDestroy3"] = s => Splash(s, 1.25f),
        ["TumbioDestroy"] = s => Squish(s, 64),
        ["BigTumbioDestroy"] = s => Squish(s, 55),
        ["BubbleDestroy1"] = s => Bubble(s, 1f),
        ["BubbleDestroy2"] = s => Bubble(s, 1.2f),
        ["BoxDestroy"] = s => Wood(s, 1f),
        ["ClownFishCreate"] = s => Blip(s, 79, 0.15f, up: true),
        ["PumpkinDestroy"] = s => Squish(s, 50),
        ["CageDestroy"] = s => Metal(s, 1f, breakUp: true),
        ["CubeChange"] = s => Blip(s, 74, 0.12f, up: true),
        ["CubeDestroy"] = s => Glass(s, 1f),
        ["GiantclamClose"] = s => Clap(s, 0.8f),
        ["GiantclamDestroy"] = s => Glass(s, 0.8f),
        ["GiantclamOpen"] = s => Blip(s, 67, 0.2f, up: true),
        ["HalloweenFrameDestroy"] = s => Wood(s, 0.85f),
        ["HermitCrabClose"] = s => Clap(s, 1.1f),
        ["HermitCrabDestroy"] = s => Squish(s, 62),
        ["HermitCrabOpen"] = s => Blip(s, 71, 0.15f, up: true),
        ["JellyCreate"] = s => Wobble(s, 60, 0.35f),
        ["JellyDestroy"] = s => Wobble(s, 67, 0.3f),
        ["FlindoChocoDamage"] = s => Wood(s, 1.4f),
        ["FlindoChocoDestroy"] = s => Wood(s, 1.2f),
        ["MagicRabbitDamage"] = s => Blip(s, 76, 0.12f, up: false),
        ["MagicRabbitDestroy"] = s => Sparkle(s, 0.5f, 79),
        ["MatroskaBigDamage"] = s => Wood(s, 1.6f),
        ["MatroskaBigDestroy"] = s => Wood(s, 1.3f),
        ["MetalBoxDestroy"] = s => Metal(s, 0.8f, breakUp: true),
        ["MoleClose"] = s => Blip(s, 64, 0.12f, up: false),
        ["MoleDestroy"] = s => Squish(s, 60),
        ["MoleOpen"] = s => Blip(s, 67, 0.12f, up: true),
        ["PearlDamage"] = s => Glass(s, 1.4f),
        ["PearlDestroy"] = s => Sparkle(s, 0.45f, 88),
        ["PizzaDamage"] = s => Squish(s, 70),
        ["PizzaDestroy"] = s => Squish(s, 65),
        ["PresentBoxDestroy"] = s => Mix(Wood(s, 1.1f), Sparkle(s, 0.4f, 84)),
        ["PresentBoxDamage"] = s => Wood(s, 1.3f),
        ["SlimeDestroy"] = s => Wobble(s, 52, 0.35f),
        ["SpringDollDamage"] = s => Boing(s, 0.35f),
        ["SpringDollMove"] = s => Boing(s, 0.5f),
        ["StarFishDamage"] = s => Blip(s, 81, 0.1f, up: false),
        ["StarFishDestroy"] = s => Sparkle(s, 0.4f, 86),
        ["TurtleEggDamage"] = s => Glass(s, 1.6f),
        ["TurtleEggDestroy"] = s => Mix(Glass(s, 1.2f), Blip(s, 76, 0.2f, up: true)),
        ["WaterGunFire"] = s => Splash(s, 1.5f),
        ["WaveDestroy"] = s => Whoosh(s, 0.6f, up: false, 0.3f, chime: 0),
        ["FishingBoatCage"] = s => Metal(s, 1.2f, breakUp: false),
        ["SpecialTileDestroyCommon"] = s => Pop(s, 72, 0.2f),
        ["Dynamite_Burn"] = s => Fizz(s, 0.8f),
        ["Dynamite_CountDown"] = s => Tick(s),
        ["Dynamite_Destroy00"] = s => Boom(s, 0.7f, 1.1f),
        ["Dynamite_Destroy01"] = s => Boom(s, 0.9f, 0.9f),
        ["Seaurchin_destroy_01"] = s => Glass(s, 1.1f),
        ["Seaurchin_destroy_02"] = s => Glass(s, 0.9f),
        ["CandyBottleDestroy_00"] = s => Glass(s, 1.3f),
        ["CandyBottleDestroy_01"] = s => Mix(Glass(s, 1f), Sparkle(s, 0.35f, 84)),
        ["LampDamage"] = s => Blip(s, 79, 0.1f, up: true),
        ["LampLight"] = s => Arpeggio(s, new[] { 79, 83, 86 }, 0.04f, 0.3f, bell: true),
        ["LampDestroy"] = s => Glass(s, 1.2f),
        ["BubbleGumDamage"] = s => Wobble(s, 70, 0.2f),
        ["BubbleGumDestroy"] = s => Bubble(s, 0.8f),
        ["FuguCreateBubble"] = s => Bubble(s, 1.4f),

        // In-level items
        ["AnchorFall"] = s => Whoosh(s, 0.45f, up: false, 0.5f, chime: 0),
        ["AnchorCrush"] = s => Mix(Boom(s, 0.6f, 0.9f), Metal(s, 0.7f, breakUp: false)),
        ["HammerIn"] = s => Whoosh(s, 0.25f, up: true, 0.4f, chime: 0),
        ["HammerHit"] = s => Mix(Wood(s, 0.8f), Boom(s, 0.35f, 1.3f)),
        ["HammerOut"] = s => Whoosh(s, 0.25f, up: false, 0.4f, chime: 0),
        ["IronBallRolling"] = s => Rumble(s, 0.9f),

        // Rewards and quests
        ["RewardHeartCreate"] = s => Heart(s, 0),
        ["RewardHeartMove"] = s => Whoosh(s, 0.3f, up: true, 0.35f, chime: 0),
        ["RewardHeartMoveEnd"] = s => Heart(s, 5),
        ["RewardCoinCreate"] = s => Coin(s, 0),
        ["RewardCoinMove"] = s => Whoosh(s, 0.25f, up: true, 0.3f, chime: 0),
        ["RewardCoinMoveEnd"] = s => Coin(s, 2),
        ["RewardConsumeItemCreate"] = s => Arpeggio(s, new[] { 74, 78, 81 }, 0.05f, 0.3f, bell: true),
        ["RewardConsumeItemMoveEnd"] = s => Blip(s, 81, 0.1f, up: true),
        ["QuestPobbleChestOn"] = s => Chest(s, false, 60),
        ["QuestPobbleChestOpen"] = s => Chest(s, true, 60),
        ["QuestStarChestOn"] = s => Chest(s, false, 64),
        ["QuestStarChestOpen"] = s => Chest(s, true, 64),
        ["QuestTumboGiftOn"] = s => Chest(s, false, 62),
        ["QuestTumboGiftOpen"] = s => Chest(s, true, 62),
        ["QuestTeamChestOn"] = s => Chest(s, false, 57),
        ["QuestTeamChestOpen"] = s => Chest(s, true, 57),
        ["QuestCommonChestShowItem"] = s => Sparkle(s, 0.5f, 81),
        ["QuestDailyBonusItemCreate"] = s => Blip(s, 76, 0.15f, up: true),
        ["QuestDailyBonusItemAni"] = s => Shuffle(s),
        ["QuestDailyBonusItemOpen"] = s => Fanfare(s, 67, small: true),
        ["QuestButtonChestOpen"] = s => Chest(s, true, 67),
        ["QuestButtonItemOpen"] = s => Arpeggio(s, new[] { 72, 79 }, 0.06f, 0.35f, bell: true),
        ["QuestStarChestAddStarCreate"] = s => Star(s, 81),
        ["QuestStarChestAddStarMove"] = s => Whoosh(s, 0.3f, up: true, 0.3f, chime: 88),
        ["QuestStarChestAddStarMoveEnd"] = s => Sparkle(s, 0.35f, 86),
        ["QuestItemStarCreate"] = s => Star(s, 83),
        ["QuestItemStarMove"] = s => Whoosh(s, 0.3f, up: true, 0.3f, chime: 91),

        // Character reactions
        ["GameAni_Yeah"] = s => Voice(s, 1.3f, 3, happy: true),
        ["GameAni_Heum"] = s => Voice(s, 0.9f, 2, happy: false),
        ["GameAni_Rumdee"] = s => Voice(s, 1.1f, 3, happy: true),
        ["Description_Kippo00"] = s => Voice(s, 1.5f, 4, happy: true),
        ["Description_Kippo01"] = s => Voice(s, 1.5f, 5, happy: true),
        ["Description_Kippo02"] = s => Voice(s, 1.5f, 3, happy: false),
        ["Description_Tornel00"] = s => Voice(s, 0.8f, 4, happy: true),
        ["Description_Tornel01"] = s => Voice(s, 0.8f, 5, happy: false),
        ["Description_Tornel02"] = s => Voice(s, 0.8f, 3, happy: true),
        ["Description_Vessa00"] = s => Voice(s, 1.25f, 4, happy: true),
        ["Description_Vessa01"] = s => Voice(s, 1.25f, 5, happy: true),
        ["Description_Vessa02"] = s => Voice(s, 1.25f, 3, happy: false),
        ["Description_Obrun00"] = s => Voice(s, 0.65f, 4, happy: false),
        ["Description_Obrun01"] = s => Voice(s, 0.65f, 5, happy: true),
        ["Description_Obrun02"] = s => Voice(s, 0.65f, 3, happy: true),
        ["Description_Ulvene00"] = s => Voice(s, 1.05f, 4, happy: true),
        ["Description_Ulvene01"] = s => Voice(s, 1.05f, 5, happy: false),
        ["Description_Ulvene02"] = s => Voice(s, 1.05f, 3, happy: true),
    };

    // --- building blocks ---

    private static float Hz(float midi) => Synth.NoteHz(midi);

    /// <summary>
    /// Both sounds start at time zero and the result takes the longer length. The sum is not
    /// clamped; Render scales it afterwards. Callers build both arguments on one Synth, left to
    /// right, so swapping them changes which random numbers each sound draws.
    /// </summary>
    private static float[] Mix(float[] a, float[] b)
    {
        float[] r = new float[Math.Max(a.Length, b.Length)];
        for (int i = 0; i < a.Length; i++)
            r[i] += a[i];
        for (int i = 0; i < b.Length; i++)
            r[i] += b[i];
        return r;
    }

    /// <summary>
    /// Both tones fall five semitones, the second an octave higher and shorter, and a 15 ms noise
    /// burst marks the start. For note 84 the main tone runs from 84 to 79.
    /// </summary>
    private static float[] Click(Synth s, int note)
    {
        float[] b = s.Buffer(0.09f);
        s.Tone(b, 0, 0.08f, Hz(note), Hz(note - 5), Wave.Sine, 0.8f, 0.001f, 0.018f);
        s.Tone(b, 0, 0.05f, Hz(note + 12), Hz(note + 7), Wave.Triangle, 0.25f, 0.001f, 0.01f);
        s.NoiseBurst(b, 0, 0.015f, 4000, 3000, 1.2f, 0.3f, 0.0005f, 0.004f);
        return b;
    }

    private static float[] Pop(Synth s, int note, float len)
    {
        float[] b = s.Buffer(len + 0.05f);
        // Drawn once and added to both tones, so they shift together, by at most 0.75 of a
        // semitone either way.
        float jitter = (s.Random01() - 0.5f) * 1.5f;
        s.Tone(b, 0, len, Hz(note + jitter + 7), Hz(note + jitter - 5), Wave.Sine, 0.9f, 0.001f, len * 0.3f);
        s.Tone(b, 0, len * 0.6f, Hz(note + jitter + 19), Hz(note + jitter + 12), Wave.Sine, 0.2f, 0.001f, len * 0.15f);
        s.NoiseBurst(b, 0, 0.03f, 2500, 1500, 1.5f, 0.35f, 0.0005f, 0.008f);
        return b;
    }

    private static float[] Blip(Synth s, int note, float len, bool up)
    {
        float[] b = s.Buffer(len + 0.05f);
        // The glide ends on the note and starts five semitones away: 79 is reached from 74 when up
        // is true and from 84 when it is false.
        float f0 = Hz(up ? note - 5 : note + 5), f1 = Hz(note);
        s.Tone(b, 0, len, f0, f1, Wave.Triangle, 0.7f, 0.003f, len * 0.4f);
        s.Tone(b, 0, len, f0 * 2f, f1 * 2f, Wave.Sine, 0.2f, 0.003f, len * 0.25f);
        return b;
    }

    private static float[] Bonk(Synth s)
    {
        float[] b = s.Buffer(0.22f);
        s.Tone(b, 0, 0.2f, Hz(50), Hz(45), Wave.Triangle, 0.8f, 0.002f, 0.05f);
        s.Tone(b, 0.0f, 0.12f, Hz(62), Hz(58), Wave.Square, 0.12f, 0.002f, 0.03f);
        // Filtering after both tones are in dulls the square wave's buzz along with the rest.
        s.LowPass(b, 1800);
        return b;
    }

    /// <summary>
    /// Plays the notes step seconds apart and lets them ring over one another. The buffer leaves
    /// three decays after the last step for the ringing and the echo: four notes at 0.06 with decay
    /// 0.35 make 0.24 + 1.05 = 1.29 s.
    /// </summary>
    private static float[] Arpeggio(Synth s, int[] notes, float step, float decay, bool bell)
    {
        float[] b = s.Buffer(step * notes.Length + decay * 3f);
        for (int i = 0; i < notes.Length; i++)
        {
            if (bell)
                s.Bell(b, i * step, Hz(notes[i]), 0.5f, decay * 0.6f);
            else
                s.Mallet(b, i * step, Hz(notes[i]), 0.6f, decay * 0.5f);
        }
        s.Echo(b, 0.09f, 0.3f, 0.35f);
        return b;
    }

    private static float[] Descend(Synth s, int[] notes, float step)
    {
        float[] b = s.Buffer(step * notes.Length + 0.5f);
        for (int i = 0; i < notes.Length; i++)
        {
            // The last note is held for 0.5 s and sinks by 1.5 semitones; earlier ones keep their
            // pitch and outlast the step by a tenth, so they overlap slightly. In FailLevel the
            // fourth note runs from 0.66 to 1.16 s in a buffer of 1.38 s.
            float len = i == notes.Length - 1 ? 0.5f : step * 1.1f;
            s.Tone(b, i * step, len, Hz(notes[i]), Hz(notes[i] - (i == notes.Length - 1 ? 1.5f : 0f)), Wave.Square, 0.35f, 0.01f, len * 0.6f, 0.05f, 5f, 0.006f);
            s.Tone(b, i * step, len, Hz(notes[i] - 12), Hz(notes[i] - 12), Wave.Triangle, 0.3f, 0.01f, len * 0.6f);
        }
        s.LowPass(b, 2200);
        return b;
    }

    private static float[] Fanfare(Synth s, int root, bool small)
    {
        // Semitones above root + 12: a major chord climbing to the octave; the long form then
        // drops to the fifth and climbs to the third above the octave.
        int[] seq = small ? new[] { 0, 4, 7, 12 } : new[] { 0, 4, 7, 12, 7, 12, 16 };
        float step = small ? 0.09f : 0.11f;
        float[] b = s.Buffer(step * seq.Length + 1.2f);
        for (int i = 0; i < seq.Length; i++)
        {
            float len = i == seq.Length - 1 ? 0.9f : step * 1.3f;
            float hz = Hz(root + 12 + seq[i]);
            s.Tone(b, i * step, len, hz, hz, Wave.Saw, 0.22f, 0.01f, len * 0.7f, 0.08f, 5.5f, 0.004f);
            s.Tone(b, i * step, len, hz * 1.004f, hz * 1.004f, Wave.Square, 0.12f, 0.01f, len * 0.7f);
        }
        // Start of the last melody note, where the held chord and the sparkle come in: 0.27 s in
        // the small form, 0.66 s in the large one.
        float endT = step * (seq.Length - 1);
        foreach (int n in new[] { 0, 4, 7 })
            s.Tone(b, endT, 0.9f, Hz(root + n), Hz(root + n), Wave.Triangle, 0.25f, 0.01f, 0.5f);
        // Runs before the sparkle is added, which would lose its bright top to this filter. The
        // echo comes after both and repeats the whole mix.
        s.LowPass(b, 3500);
        float[] sp = Sparkle(s, 0.8f, root + 36);
        for (int i = 0; i < sp.Length && i + (int)(endT * SampleRate) < b.Length; i++)
            b[i + (int)(endT * SampleRate)] += sp[i] * 0.5f;
        s.Echo(b, 0.12f, 0.25f, 0.3f);
        return b;
    }

    private static float[] Sparkle(Synth s, float len, int top)
    {
        float[] b = s.Buffer(len + 0.4f);
        // About 22 bells a second, rounded down: 0.5 s gives 11. Below 1/22 s the count is zero
        // and the loop, with its divisions by count, is skipped.
        int count = (int)(len * 22f);
        int[] scale = { 0, 2, 4, 7, 9, 12 };
        for (int i = 0; i < count; i++)
        {
            float t = i * len / count + s.Random01() * 0.02f;
            // Picks from a pentatonic scale between top - 12 and top, so overlapping random notes
            // do not clash harshly. The remainder keeps the index in range should the draw come
            // out as 1.
            int n = top - 12 + scale[(int)(s.Random01() * scale.Length) % scale.Length];
            s.Bell(b, t, Hz(n), 0.25f * (1f - 0.6f * i / count), 0.08f);
        }
        s.HighPass(b, 900);
        return b;
    }

    /// <summary>
    /// Bells on the note, its fifth and its octave enter 50 ms apart over a thump that does not
    /// follow note. The echo is added last and catches all of them.
    /// </summary>
    private static float[] Star(Synth s, int note)
    {
        float[] b = s.Buffer(1.0f);
        s.Bell(b, 0, Hz(note), 0.6f, 0.35f);
        s.Bell(b, 0.05f, Hz(note + 7), 0.4f, 0.3f);
        s.Bell(b, 0.1f, Hz(note + 12), 0.35f, 0.3f);
        s.Thump(b, 0, 180, 70, 0.4f, 0.05f);
        s.Echo(b, 0.1f, 0.3f, 0.3f);
        return b;
    }

    /// <summary>
    /// Sweeps a noise burst from 500 to 3500 Hz when up, else from 3000 down to 400. A chime of 0
    /// means none; a positive note adds a bell at 70 percent of len, which rings through the rest
    /// and the spare 0.1 s.
    /// </summary>
    private static float[] Whoosh(Synth s, float len, bool up, float gain, int chime)
    {
        float[] b = s.Buffer(len + 0.1f);
        float c0 = up ? 500f : 3000f, c1 = up ? 3500f : 400f;
        s.NoiseBurst(b, 0, len, c0, c1, 1.4f, gain * 1.6f, len * 0.4f, 0f, len * 0.5f);
        if (chime > 0)
            s.Bell(b, len * 0.7f, Hz(chime), 0.3f, 0.15f);
        return b;
    }

    /// <summary>
    /// pitch scales the rising noise and tone but not the thump. RocketXRocketLaunch mixes pitches
    /// 0.9 and 1.15, which keeps its two rockets from merging into one.
    /// </summary>
    private static float[] Rocket(Synth s, float len, float pitch)
    {
        float[] b = s.Buffer(len + 0.15f);
        s.NoiseBurst(b, 0, len, 800f * pitch, 4000f * pitch, 0.9f, 1.2f, 0.01f, len * 0.6f);
        s.Tone(b, 0, len, 300f * pitch, 1200f * pitch, Wave.Saw, 0.12f, 0.01f, len * 0.4f);
        s.Thump(b, 0, 160, 60, 0.5f, 0.05f);
        s.LowPass(b, 6000);
        return b;
    }

    /// <summary>
    /// pitch scales the thump and the long noise, while the 50 ms crack at the start stays at 5000
    /// to 3000 Hz. At 0.75 the thump falls from 105 to 28.5 Hz.
    /// </summary>
    private static float[] Boom(Synth s, float len, float pitch)
    {
        float[] b = s.Buffer(len + 0.2f);
        s.Thump(b, 0, 140f * pitch, 38f * pitch, 1.0f, len * 0.28f);
        s.NoiseBurst(b, 0, len, 1800f * pitch, 200f * pitch, 0.7f, 1.3f, 0.002f, len * 0.25f);
        s.NoiseBurst(b, 0, 0.05f, 5000, 3000, 0.8f, 0.4f, 0.001f, 0.015f);
        s.LowPass(b, 5000);
        return b;
    }

    /// <summary>
    /// Two tones a fifth apart climb one octave over len, and a bell answers the moment they stop.
    /// It is added after the filter, so only the climb is dulled, and the spare 0.35 s is its room
    /// to ring.
    /// </summary>
    private static float[] Charge(Synth s, int note, float len)
    {
        float[] b = s.Buffer(len + 0.35f);
        s.Tone(b, 0, len, Hz(note), Hz(note + 12), Wave.Square, 0.18f, 0.02f, 0f, 0.05f, 12f, 0.01f);
        s.Tone(b, 0, len, Hz(note + 7), Hz(note + 19), Wave.Sine, 0.3f, 0.02f, 0f, 0.05f);
        s.LowPass(b, 3000);
        s.Bell(b, len, Hz(note + 24), 0.5f, 0.12f);
        return b;
    }

    /// <summary>
    /// The saw climbs two octaves and is filtered before the sparkle goes in, which keeps the
    /// sparkle bright. Sparkle adds 0.4 s to the length it is given, as this buffer does, so the
    /// two match in size.
    /// </summary>
    private static float[] Disco(Synth s, float len)
    {
        float[] b = s.Buffer(len + 0.4f);
        s.Tone(b, 0, len, Hz(60), Hz(84), Wave.Saw, 0.15f, 0.02f, 0f, 0.1f, 7f, 0.02f);
        s.LowPass(b, 2500);
        float[] sp = Sparkle(s, len, 91);
        for (int i = 0; i < sp.Length && i < b.Length; i++)
            b[i] += sp[i] * 0.8f;
        s.Echo(b, 0.11f, 0.3f, 0.35f);
        return b;
    }

    private static float[] Splash(Synth s, float pitch)
    {
        float[] b = s.Buffer(0.5f);
        s.NoiseBurst(b, 0, 0.4f, 2500f * pitch, 700f * pitch, 0.8f, 1.1f, 0.002f, 0.09f);
        for (int i = 0; i < 5; i++)
        {
            // The random part, at most 20 ms, is smaller than the 50 ms step, so the five droplets
            // keep their order. Each chirps up to 1.8 times its first frequency.
            float t = 0.03f + i * 0.05f + s.Random01() * 0.02f;
            float f = (500f + s.Random01() * 500f) * pitch;
            s.Tone(b, t, 0.06f, f, f * 1.8f, Wave.Sine, 0.35f, 0.002f, 0.02f);
        }
        s.LowPass(b, 5000f);
        return b;
    }

    /// <summary>
    /// The second, higher chirp begins at 60 ms, while the first is still sounding. pitch scales
    /// both chirps but not the opening noise.
    /// </summary>
    private static float[] Bubble(Synth s, float pitch)
    {
        float[] b = s.Buffer(0.3f);
        s.Tone(b, 0, 0.1f, 500f * pitch, 1400f * pitch, Wave.Sine, 0.8f, 0.002f, 0.04f);
        s.Tone(b, 0.06f, 0.1f, 700f * pitch, 1700f * pitch, Wave.Sine, 0.5f, 0.002f, 0.03f);
        s.NoiseBurst(b, 0, 0.03f, 3000, 2000, 1.5f, 0.3f, 0.0005f, 0.006f);
        return b;
    }

    /// <summary>
    /// The saw falls a full octave, from note + 5 to note - 7, and is then dulled by the filter.
    /// The noise is added afterwards and so escapes it.
    /// </summary>
    private static float[] Squish(Synth s, int note)
    {
        float[] b = s.Buffer(0.3f);
        s.Tone(b, 0, 0.22f, Hz(note + 5), Hz(note - 7), Wave.Saw, 0.35f, 0.003f, 0.06f, 0.03f, 18f, 0.04f);
        s.LowPass(b, 1400, 2.5f);
        s.NoiseBurst(b, 0, 0.08f, 1200, 600, 1f, 0.4f, 0.002f, 0.03f);
        return b;
    }

    private static float[] Wood(Synth s, float pitch)
    {
        float[] b = s.Buffer(0.45f);
        for (int i = 0; i < 3; i++)
        {
            // Three knocks about 45 ms apart, each weaker than the last (0.55, 0.43, 0.31). Each
            // draws its own frequency, 380 to 580 Hz times pitch, so they sound like separate
            // pieces and not one repeated hit.
            float t = i * 0.045f + s.Random01() * 0.015f;
            float f = (380f + s.Random01() * 200f) * pitch;
            s.Tone(b, t, 0.12f, f, f * 0.9f, Wave.Triangle, 0.55f - i * 0.12f, 0.001f, 0.03f);
            s.NoiseBurst(b, t, 0.06f, 1600f * pitch, 900f * pitch, 2f, 0.6f, 0.001f, 0.015f);
        }
        s.NoiseBurst(b, 0.05f, 0.3f, 3000, 1500, 1f, 0.25f, 0.01f, 0.07f);
        return b;
    }

    private static float[] Metal(Synth s, float pitch, bool breakUp)
    {
        float[] b = s.Buffer(0.7f);
        float f = 620f * pitch;
        // The ratios are not whole numbers, so the partials do not fuse into one musical note,
        // which gives the ring its metallic colour. Higher partials are fainter: 3.17 gets 0.25 /
        // 3.17, about 0.08.
        foreach (float ratio in new[] { 1f, 1.48f, 2.31f, 3.17f })
            s.Tone(b, 0, 0.6f, f * ratio, f * ratio * 0.995f, Wave.Sine, 0.25f / ratio, 0.001f, 0.12f);
        s.NoiseBurst(b, 0, 0.05f, 4500, 3000, 1.2f, 0.5f, 0.001f, 0.012f);
        if (breakUp)
        {
            for (int i = 0; i < 4; i++)
            {
                float t = 0.08f + i * 0.06f + s.Random01() * 0.02f;
                float g = 1200f * pitch * (0.8f + s.Random01() * 0.5f);
                s.Tone(b, t, 0.1f, g, g, Wave.Sine, 0.15f, 0.001f, 0.025f);
            }
        }
        return b;
    }

    private static float[] Glass(Synth s, float pitch)
    {
        float[] b = s.Buffer(0.55f);
        // Caps only the noise: at pitch 1.6 it starts at 5250 Hz instead of 6720, while the pings
        // below use the full pitch and lie between 2080 and 4160 Hz.
        float p = Math.Min(pitch, 1.25f);
        s.NoiseBurst(b, 0, 0.05f, 4200f * p, 3000f * p, 1.5f, 0.35f, 0.001f, 0.012f);
        for (int i = 0; i < 6; i++)
        {
            float t = i * 0.03f + s.Random01() * 0.02f;
            float f = (1300f + s.Random01() * 1300f) * pitch;
            s.Tone(b, t, 0.25f, f, f, Wave.Sine, 0.22f, 0.001f, 0.05f);
        }
        s.LowPass(b, 6000f);
        return b;
    }

    /// <summary>
    /// Thump and noise both scale with pitch, so the whole sound moves: 0.8 takes the thump from
    /// 192 down to 96 Hz.
    /// </summary>
    private static float[] Clap(Synth s, float pitch)
    {
        float[] b = s.Buffer(0.25f);
        s.Thump(b, 0, 240f * pitch, 120f * pitch, 0.6f, 0.03f);
        s.NoiseBurst(b, 0, 0.08f, 1400f * pitch, 900f * pitch, 1.5f, 0.6f, 0.001f, 0.02f);
        return b;
    }

    /// <summary>
    /// Both tones rise four semitones, an octave apart, and take the same last three arguments so
    /// that they move as one; change those together.
    /// </summary>
    private static float[] Wobble(Synth s, int note, float len)
    {
        float[] b = s.Buffer(len + 0.1f);
        s.Tone(b, 0, len, Hz(note), Hz(note + 4), Wave.Sine, 0.7f, 0.005f, len * 0.5f, 0.05f, 14f, 0.06f);
        s.Tone(b, 0, len, Hz(note + 12), Hz(note + 16), Wave.Triangle, 0.15f, 0.005f, len * 0.3f, 0.05f, 14f, 0.06f);
        return b;
    }

    /// <summary>
    /// Built like Wobble, with the second tone at twice the first, but the pitches are fixed in
    /// hertz and only len varies.
    /// </summary>
    private static float[] Boing(Synth s, float len)
    {
        float[] b = s.Buffer(len + 0.1f);
        s.Tone(b, 0, len, 180f, 520f, Wave.Triangle, 0.6f, 0.002f, len * 0.5f, 0.05f, 22f, 0.08f);
        s.Tone(b, 0, len, 360f, 1040f, Wave.Sine, 0.2f, 0.002f, len * 0.3f, 0.05f, 22f, 0.08f);
        return b;
    }

    private static float[] Fizz(Synth s, float len)
    {
        float[] b = s.Buffer(len);
        s.NoiseBurst(b, 0, len, 2600, 3400, 2f, 0.6f, 0.05f, 0f, 0.15f);
        // Ten crackles of 12 ms start at random, no later than len - 0.05, so they fit a buffer
        // that has no tail. This needs len above 0.05; for 0.8 the latest ends at 0.762 s.
        for (int i = 0; i < 10; i++)
            s.NoiseBurst(b, s.Random01() * (len - 0.05f), 0.012f, 1800, 1800, 3f, 0.5f, 0.0005f, 0.004f);
        s.LowPass(b, 4500f);
        return b;
    }

    private static float[] Tick(Synth s)
    {
        float[] b = s.Buffer(0.12f);
        s.Tone(b, 0, 0.1f, Hz(88), Hz(88), Wave.Sine, 0.6f, 0.001f, 0.012f);
        s.Tone(b, 0, 0.1f, Hz(76), Hz(76), Wave.Triangle, 0.3f, 0.001f, 0.02f);
        return b;
    }

    /// <summary>
    /// The same note twice: the first beep stops at 0.18 s and the second starts at 0.2 s, so a gap
    /// of 20 ms separates them.
    /// </summary>
    private static float[] Alert(Synth s)
    {
        float[] b = s.Buffer(0.55f);
        s.Tone(b, 0, 0.18f, Hz(81), Hz(81), Wave.Square, 0.3f, 0.005f, 0.08f);
        s.Tone(b, 0.2f, 0.3f, Hz(81), Hz(81), Wave.Square, 0.3f, 0.005f, 0.12f);
        s.LowPass(b, 3000);
        return b;
    }

    /// <summary>
    /// Eight strokes, each 300 Hz and two semitones above the one before, so the last sweeps from
    /// 3600 to 4600 Hz on note 81. The noise lasts 80 ms against a step of 70, so neighbours
    /// overlap and the run has no holes.
    /// </summary>
    private static float[] Shuffle(Synth s)
    {
        float[] b = s.Buffer(0.7f);
        for (int i = 0; i < 8; i++)
        {
            float t = i * 0.07f;
            s.NoiseBurst(b, t, 0.08f, 1500 + i * 300, 2500 + i * 300, 1.5f, 0.5f, 0.005f, 0.025f);
            s.Tone(b, t, 0.06f, Hz(67 + i * 2), Hz(67 + i * 2), Wave.Sine, 0.18f, 0.002f, 0.02f);
        }
        return b;
    }

    private static float[] Rumble(Synth s, float len)
    {
        float[] b = s.Buffer(len);
        s.NoiseBurst(b, 0, len, 180, 140, 1.2f, 1.6f, 0.08f, 0f, 0.25f);
        s.Tone(b, 0, len, 55, 50, Wave.Triangle, 0.4f, 0.08f, 0f, 0.25f, 7f, 0.1f);
        return b;
    }

    /// <summary>
    /// offset transposes the sliding tone and the bell but not the thump. At 5 the slide runs from
    /// 74 to 81 with the bell on 86.
    /// </summary>
    private static float[] Heart(Synth s, int offset)
    {
        float[] b = s.Buffer(0.6f);
        s.Tone(b, 0, 0.35f, Hz(69 + offset), Hz(76 + offset), Wave.Sine, 0.6f, 0.01f, 0.15f);
        s.Bell(b, 0.08f, Hz(81 + offset), 0.35f, 0.15f);
        s.Thump(b, 0, 120, 70, 0.35f, 0.05f);
        return b;
    }

    /// <summary>
    /// Two notes a fourth apart, the second entering 10 ms before the first ends, with a bell an
    /// octave above it. offset moves all three, so 2 sounds a whole tone above 0.
    /// </summary>
    private static float[] Coin(Synth s, int offset)
    {
        float[] b = s.Buffer(0.45f);
        s.Tone(b, 0, 0.08f, Hz(83 + offset), Hz(83 + offset), Wave.Square, 0.25f, 0.002f, 0.04f);
        s.Tone(b, 0.07f, 0.35f, Hz(88 + offset), Hz(88 + offset), Wave.Square, 0.25f, 0.002f, 0.12f);
        s.Bell(b, 0.07f, Hz(100 + offset), 0.15f, 0.1f);
        s.LowPass(b, 7000);
        return b;
    }

    private static float[] Chest(Synth s, bool open, int root)
    {
        if (!open)
        {
            float[] b = s.Buffer(0.45f);
            s.Thump(b, 0, 150, 80, 0.6f, 0.05f);
            s.Mallet(b, 0.02f, Hz(root + 12), 0.5f, 0.08f);
            s.Mallet(b, 0.1f, Hz(root + 19), 0.4f, 0.08f);
            return b;
        }
        float[] o = Wood(s, 0.9f);
        float[] f = Fanfare(s, root + 7, small: true);
        // 4410 samples are 0.1 s at SampleRate. The fanfare starts that much after the wood, and
        // the length allows for it, so the second loop cannot run past the end.
        float[] r = new float[Math.Max(o.Length, f.Length + 4410)];
        for (int i = 0; i < o.Length; i++)
            r[i] += o[i] * 0.6f;
        for (int i = 0; i < f.Length; i++)
            r[i + 4410] += f[i];
        return r;
    }

    /// <summary>A cheerful made-up voice: a few syllables of a buzzy source through two formant bands.</summary>
    private static float[] Voice(Synth s, float pitch, int syllables, bool happy)
    {
        float syl = 0.12f;
        float[] b = s.Buffer(syllables * syl + 0.2f);
        float[] formant1 = { 700, 400, 300, 600, 500 };
        float[] formant2 = { 1200, 2000, 2300, 1000, 1600 };
        for (int i = 0; i < syllables; i++)
        {
            float t = i * syl;
            // One index picks a pair from both formant tables, so they must stay equally long. The
            // remainder guards against a draw of 1.
            int v = (int)(s.Random01() * 5) % 5;
            float f0 = 220f * pitch * (1f + 0.12f * (s.Random01() - 0.5f));
            // A happy voice lifts each syllable by 5 percent and the last by 30; an unhappy one
            // sinks by 10 percent on each.
            float f1 = happy && i == syllables - 1 ? f0 * 1.3f : f0 * (happy ? 1.05f : 0.9f);
            // Each syllable gets its own source and filters: the filters carry state from sample
            // to sample, and reused ones would start with what the previous syllable left in them.
            float[] src = new float[b.Length];
            s.Tone(src, t, syl * 0.95f, f0, f1, Wave.Saw, 0.6f, 0.012f, 0f, 0.03f, 6f, 0.01f);
            var a = new Biquad();
            var c = new Biquad();
            // The bands follow only the square root of pitch: at 1.5 the source rises by half, the
            // bands by about 22 percent.
            a.SetBandPass(formant1[v] * MathF.Sqrt(pitch), 4f, SampleRate);
            c.SetBandPass(formant2[v] * MathF.Sqrt(pitch), 6f, SampleRate);
            int s0 = (int)(t * SampleRate), n = (int)(syl * SampleRate);
            // Runs 2000 samples (about 45 ms) past the syllable so that the filters can ring out
            // under the next one. Samples must go through Process once each and in order, as its
            // result depends on earlier ones.
            for (int k = s0; k < Math.Min(b.Length, s0 + n + 2000); k++)
                b[k] += a.Process(src[k]) * 1.5f + c.Process(src[k]) * 0.8f;
        }
        return b;
    }
}
