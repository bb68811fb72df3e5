/*
 * Loads the built content tables and every board file, then cross-checks them: enum values against
 * rows, board pieces against cells and layers, keys against the tables they point to, and text
 * keys against the language files. Each test opens a LogCapture first and passes it to LoadPack,
 * which fails at once if loading logged an error. The tests that walk many rows collect their
 * findings in a list and assert at the end that it is empty, so one run reports all of them.
 * Templates without a factory are accepted only while they are listed in PendingTemplates.
 */
using Tapclear.App;
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tile = Tapclear.Data.CSVObjectTileInfo.Type;

namespace Tapclear.Tests.Data;

/// <summary>The shipped content loads without an error line and every reference in it leads somewhere.</summary>
public class ContentPackTests
{
    /// <summary>
    /// A fixed UTC moment handed to the table load, so that the tests do not depend on the day they
    /// run.
    /// </summary>
    private static readonly DateTime Day = new(2026, 6, 15, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Scene templates the tables name whose factories come with later work, and where. A name the tables use must be
    /// registered or stand here; remove an entry when its factory is registered.
    /// </summary>
    private static readonly Dictionary<string, string> PendingTemplates = MakePending();

    /// <summary>
    /// Only the keys of this map are looked up; the values tell a reader which work brings the
    /// factory. Keys are template names as the tables write them, without the template folder in
    /// front.
    /// </summary>
    private static Dictionary<string, string> MakePending()
    {
        const string boardI = "the board";
        const string boardII = "the boosters and their effects";
        const string boardIII = "the disco, the items and the events";
        const string specials = "the special tiles";
        var map = new Dictionary<string, string>(StringComparer.Ordinal) { ["Tile/TileNormal"] = boardI };
        foreach (string n in new[] { "Tile/TileBoosterRocket", "Tile/TileBoosterBomb", "Tile/TileBoosterDisco",
                     "Effect/EffectBoosterRocket", "Effect/EffectBoosterBomb", "Effect/EffectBoosterBombxRocket" })
            map[n] = boardII;
        foreach (string n in new[] { "Effect/EffectBoosterDisco", "Effect/EffectBoosterDiscoxDisco", "Effect/EffectBoosterDiscoxOther",
                     "Effect/EffectDiscoSpark", "Effect/EffectMatchBooster", "Effect/EffectMatchEffectBooster",
                     "Effect/EffectInGameHammer", "Effect/EffectInGameIronBall", "Effect/EffectInGameAnchor",
                     "Event/EventMissionArrow", "Event/EventMissionCollect", "Event/EventMissionAddJelly", "Event/EventLeftMoveArrow" })
            map[n] = boardIII;
        // These are name endings: "Jelly" is stored as "Tile/TileSpecialJelly".
        foreach (string n in new[] { "BubbleGum", "CageMachine", "Dynamite",
                     "FlowerSeed", "Fugu", "Halloween", "IceWall", "Jelly",
                     "MatroskaBig00", "MatroskaBig01", "MatroskaBig02", "Pizza",
                     "PresentBox", "PresentBoxBomb", "PresentBoxDisco", "PresentBoxRocket", "Slime",
                     "SpringDoll", "TurtleEgg", "WaterGun" })
            map["Tile/TileSpecial" + n] = specials;
        foreach (string n in new[] { "Effect/EffectLineAttackSpringDoll", "Effect/EffectTileJellyGenerate", "Event/EventTileCharge",
                     "Event/EventTileGenerateBalloon", "Event/EventTileGenerateBubble", "Event/EventTileGenerateBubbleFromSlime",
                     "Event/EventTileGenerateCage", "Event/EventTileGenerateFlowerFromFlowerSeed", "Event/EventTileGeneratePresentBoxBooster",
                     "Event/EventMissionTumbo", "Event/EventMissionTumboBig", "Event/EventMissionClownFish", "Event/EventMissionGiantclam",
                     "Event/EventMissionHermitCrab", "Event/EventMissionJellyfish", "Event/EventMissionMagicRabbit", "Event/EventMissionMole",
                     "Event/EventMissionTurtleEgg" })
            map[n] = specials;
        return map;
    }

    /// <summary>
    /// The caller must have created the log capture before this call, since the assertion below
    /// reads the errors logged while loading.
    /// </summary>
    private static CSVManager LoadPack(LogCapture log)
    {
        CSVManager m = TestContent.LoadTables(Day, RepoContent.Built);
        m.m_mapTileInfo.Clear(); // board files stay cached across loads; other tests read other ones
        // Boards are loaded per level and not with the tables, so each is read here to bring its
        // errors into the log before the check.
        foreach (int level in m.levelInfo.Keys)
            m.LoadMapTileInfo(level);
        Assert.Empty(log.Errors);
        return m;
    }

    [Fact]
    public void TablesAndBoardFilesLoadWithoutAnErrorAndEveryRowKindIsThere()
    {
        using var log = new LogCapture();
        CSVManager m = LoadPack(log);

        Assert.NotEmpty(m.levelInfo);
        var missing = new List<string>();
        // The excluded values need no tile row. The board test, for instance, handles NormalRandom
        // and Frame by their key alone.
        foreach (Tile t in Enum.GetValues<Tile>())
        {
            if (t is not (Tile.None or Tile.NormalRandom or Tile.BoosterStart or Tile.BoosterMax or Tile.Frame) && !m.tileInfo.ContainsKey((int)t))
                missing.Add("tile " + t);
        }
        foreach (CSVObjectEffectInfo.Type t in Enum.GetValues<CSVObjectEffectInfo.Type>())
        {
            if (t != CSVObjectEffectInfo.Type.None && !m.m_effectInfo.ContainsKey((int)t))
                missing.Add("effect " + t);
        }
        foreach (CSVObjectEventInfo.Type t in Enum.GetValues<CSVObjectEventInfo.Type>())
        {
            if (t != CSVObjectEventInfo.Type.None && !m.m_eventInfo.ContainsKey((int)t))
                missing.Add("event " + t);
        }
        // Unlike the enums above, no value is left out here: each mission type must have a row.
        foreach (CSVMissionInfo.Type t in Enum.GetValues<CSVMissionInfo.Type>())
        {
            if (!m.m_missionInfo.ContainsKey((int)t))
                missing.Add("mission " + t);
        }
        foreach (CSVSoundInfo.Key k in Enum.GetValues<CSVSoundInfo.Key>())
        {
            if (k != CSVSoundInfo.Key.None && !m.soundInfo.ContainsKey((int)k))
                missing.Add("sound " + k);
        }
        foreach (ObjectPreloadInfo p in CSVObjectTileInfo.objectPreloadInfo.Concat(CSVObjectEffectInfo.objectPreloadInfo)
                     .Concat(CSVObjectEventInfo.objectPreloadInfo))
        {
            // The entry's type decides which table its key belongs to; anything other than Tile or
            // Effect is looked up among the events.
            bool found = p.type switch
            {
                ObjectPool.Type.Tile => m.tileInfo.ContainsKey(p.key),
                ObjectPool.Type.Effect => m.m_effectInfo.ContainsKey(p.key),
                _ => m.m_eventInfo.ContainsKey(p.key),
            };
            if (!found)
                missing.Add("preload " + p.type + " " + p.key);
        }
        // Comparing the whole list with empty makes the failure print the missing names together.
        Assert.Empty(missing);
    }

    [Fact]
    public void BoardFilesPlaceKnownTilesInTheirLayersOnUsedCells()
    {
        using var log = new LogCapture();
        CSVManager m = LoadPack(log);
        var faults = new List<string>();
        foreach (CSVLevelInfo level in m.levelInfo.Values)
        {
            string at = "level " + level.levelNum + ": ";
            List<CSVMapTileInfo>? rows = m.LoadMapTileInfo(level.levelNum);
            // A level without a board is recorded and skipped, so the remaining levels are still
            // checked.
            if (rows == null)
            {
                faults.Add(at + "no board file");
                continue;
            }
            // Cells marked by layer 0. The set is filled in a pass of its own, because a piece may
            // stand in the file before the marks of the cells it covers.
            var used = new HashSet<(int, int)>();
            // Positions already named by a line, per layer. This catches repeated lines, while
            // spans further down catches pieces whose areas overlap.
            var taken = new HashSet<(int, int, int)>();
            foreach (CSVMapTileInfo r in rows)
            {
                string cell = at + r.key + " at (" + r.posX + "," + r.posY + ") layer " + r.layer;
                // The board is 9 by 9 with layers 0 to 4. A line outside it is reported but not
                // entered in taken.
                if (r.posX is < 0 or > 8 || r.posY is < 0 or > 8 || r.layer is < 0 or > 4)
                    faults.Add(cell + ": off the board");
                else if (!taken.Add((r.posX, r.posY, r.layer)))
                    faults.Add(cell + ": second line for the cell");
                if (r.layer == 0)
                {
                    if (r.key != (int)Tile.Frame)
                        faults.Add(cell + ": layer 0 holds only used-cell marks");
                    // The cell counts as used even when the mark has the wrong key, so one bad
                    // mark does not also bring a fault for each piece above it.
                    used.Add((r.posX, r.posY));
                }
            }
            // Every cell covered by a piece, per layer. Pieces in different layers may share a
            // cell, those in the same layer may not.
            var spans = new HashSet<(int, int, int)>();
            foreach (CSVMapTileInfo r in rows.Where(r => r.layer > 0))
            {
                string cell = at + r.key + " at (" + r.posX + "," + r.posY + ") layer " + r.layer;
                // The size stays 1 by 1 for a random normal tile, which is handled without a tile
                // row; other pieces take theirs from the table.
                int w = 1, h = 1;
                if (r.key == (int)Tile.NormalRandom)
                {
                    // A random tile draws on the level's drop colours, so an empty colour list
                    // leaves nothing to choose from.
                    if (level.topDropInfo.normalColor.Count == 0)
                        faults.Add(cell + ": random colour on a level without colours");
                    if (r.layer != 1)
                        faults.Add(cell + ": a normal tile belongs in layer 1");
                }
                else if (!m.tileInfo.TryGetValue(r.key, out CSVObjectTileInfo? tile))
                {
                    faults.Add(cell + ": no such tile");
                    // Without a row the size is unknown, so the area check below is skipped.
                    continue;
                }
                else
                {
                    w = tile.sizeX;
                    h = tile.sizeY;
                    // These kinds are tested first because they are tied to exactly layer 2, while
                    // other covers may lie in any layer above 1.
                    if (IsSecondLayerKind(tile))
                    {
                        if (r.layer != 2)
                            faults.Add(cell + ": this kind lies over the tiles, in layer 2");
                    }
                    else if (tile.isCover == (r.layer == 1))
                        faults.Add(cell + (tile.isCover ? ": a cover lies above layer 1" : ": a playable tile belongs in layer 1"));
                }
                // The position is the corner with the lowest x and y. A 2 by 2 piece at (3,4)
                // covers (3,4), (4,4), (3,5) and (4,5), and each of them must be used and free in
                // that layer.
                for (int dy = 0; dy < h; dy++)
                {
                    for (int dx = 0; dx < w; dx++)
                    {
                        // This also catches pieces reaching over the edge: a piece two wide at x 8
                        // needs x 9, and a mark there would itself have been reported as off the
                        // board.
                        if (!used.Contains((r.posX + dx, r.posY + dy)))
                            faults.Add(cell + ": covers (" + (r.posX + dx) + "," + (r.posY + dy) + "), which is not a used cell");
                        if (!spans.Add((r.posX + dx, r.posY + dy, r.layer)))
                            faults.Add(cell + ": (" + (r.posX + dx) + "," + (r.posY + dy) + ") already holds a piece of that layer");
                    }
                }
            }
        }
        Assert.Empty(faults);
    }

    /// <summary>Bubbles, cages, waves, rose beds and bead curtains lie over the layer-1 tiles.</summary>
    private static bool IsSecondLayerKind(CSVObjectTileInfo tile) =>
        tile.tileType == GameValue.TileType.Special
        && (GameValue.TileSpecialType)tile.tileSubType is GameValue.TileSpecialType.Bubble or GameValue.TileSpecialType.Cage
            or GameValue.TileSpecialType.Wave or GameValue.TileSpecialType.RoseBeds or GameValue.TileSpecialType.BeadCurtain;

    [Fact]
    public void RowsNameExistingTilesEffectsEventsMissionsAndTemplates()
    {
        using var log = new LogCapture();
        CSVManager m = LoadPack(log);
        var faults = new List<string>();
        // Checks one tile reference. Keys of zero or below count as "no tile" and pass. Inside
        // this method the name hides the Tile enum alias.
        void Tile(string where, int key)
        {
            if (key > 0 && !m.tileInfo.ContainsKey(key))
                faults.Add(where + ": no tile " + key);
        }

        foreach (CSVLevelInfo level in m.levelInfo.Values)
        {
            string at = "level " + level.levelNum;
            // The episode must match by key and its level range, both ends included, must hold the
            // level; a matching key alone is not enough.
            if (!m.episodeInfo.Any(e => e.key == level.episodeNum && e.levelMin <= level.levelNum && level.levelNum <= e.levelMax))
                faults.Add(at + ": not inside episode " + level.episodeNum);
            // Hidden missions are held to the same rule as the open ones.
            foreach (MissionInfo mission in level.missionInfo.Concat(level.hide_missionInfo))
            {
                if (!m.m_missionInfo.ContainsKey(mission.missionType))
                    faults.Add(at + ": no mission " + mission.missionType);
            }
            foreach (TopDropSpecialProb s in level.topDropInfo.special)
                Tile(at + " special drop", s.tileKey);
            foreach (DropTileInfo d in level.topDropInfo.columnInfo)
                Tile(at + " column drop", d.tileKey);
        }
        foreach (CSVMissionInfo mission in m.m_missionInfo.Values)
        {
            foreach (SecInt k in mission.tileKey)
                Tile("mission " + mission.key, k.Data);
            // Every listed key must exist here: there is no exemption for zero or below as there
            // is for tiles.
            foreach (SecInt k in mission.relateKey)
            {
                if (!m.m_missionInfo.ContainsKey(k.Data))
                    faults.Add("mission " + mission.key + ": no related mission " + k.Data);
            }
        }
        foreach (CSVObjectEffectInfo e in m.m_effectInfo.Values)
        {
            string at = "effect " + e.key;
            int[] p = { e.param00, e.param01, e.param02, e.param03 };
            // What the parameters mean depends on the effect's key range. For 1 to 8 the first
            // three are tile keys; single ones may be unset, but not all three.
            if (e.key is >= 1 and <= 8)
            {
                Tile(at, p[0]);
                Tile(at, p[1]);
                Tile(at, p[2]);
                if (p[0] <= 0 && p[1] <= 0 && p[2] <= 0)
                    faults.Add(at + ": no booster to make");
            }
            else if (e.key is >= 9 and <= 24 && !m.m_effectInfo.ContainsKey(p[0]))
            {
                // For keys 9 to 24 the first parameter is the key of another effect row, not of a
                // tile.
                faults.Add(at + ": no combination effect " + p[0]);
            }
            else if (e.key is >= 140 and <= 155)
            {
                // In this range the tile keys start at the second parameter; the first is not
                // checked here.
                Tile(at, p[1]);
                Tile(at, p[2]);
                Tile(at, p[3]);
            }
        }
        foreach (CSVObjectTileInfo t in m.tileInfo.Values)
        {
            // The "or" patterns bind tighter than &&, so the row must be Special and one of the
            // three generator kinds.
            if (t.tileType == GameValue.TileType.Special
                && (GameValue.TileSpecialType)t.tileSubType is GameValue.TileSpecialType.Fugu or GameValue.TileSpecialType.WaterGun
                    or GameValue.TileSpecialType.CageMachine)
            {
                // The product tile and the event are both required, so a zero is reported here,
                // unlike in the Tile helper.
                if (!m.tileInfo.ContainsKey(t.param01))
                    faults.Add("generator " + t.key + ": no product tile " + t.param01);
                if (!m.m_eventInfo.ContainsKey(t.param02))
                    faults.Add("generator " + t.key + ": no event " + t.param02);
            }
        }

        // Must come before the loop below, which asks the template registry which names exist.
        BoardTemplates.Register();
        // Tile, effect and event rows are brought to one shape, so a single loop checks them and a
        // fault still tells which row it came from.
        IEnumerable<(string Row, string Template)> templates =
            m.tileInfo.Values.Select(t => ("tile " + t.key, t.templateName))
                .Concat(m.m_effectInfo.Values.Select(e => ("effect " + e.key, e.templateName)))
                .Concat(m.m_eventInfo.Values.Select(e => ("event " + e.key, e.templateName)));
        foreach ((string row, string template) in templates)
        {
            // The registry is asked with the folder in front of the name, the pending list with
            // the bare name from the table.
            if (!Templates.Exists(CSVObjectBase.TemplateFolder + "/" + template) && !PendingTemplates.ContainsKey(template))
                faults.Add(row + ": template " + template + " is neither registered nor pending");
        }
        Assert.Empty(faults);
    }

    /// <summary>Which layer each kind of generator shot puts its piece in: the balloon a playable tile, the rest covers.</summary>
    private static readonly Dictionary<Type, int> ShotLayers = new()
    {
        [typeof(Tapclear.Effects.ObjectEventTileGenerateBalloon)] = GameValue.Map_LayerTile,
        [typeof(Tapclear.Effects.ObjectEventTileGenerateBubble)] = 2,
        [typeof(Tapclear.Effects.ObjectEventTileGenerateCage)] = 2,
        [typeof(Tapclear.Effects.ObjectEventTileGenerateBubbleFromSlime)] = 2,
        [typeof(Tapclear.Effects.ObjectEventTileGenerateFlowerFromFlowerSeed)] = 2,
    };

    [Fact]
    public void EveryShotRowNamesTheLayerItsShotCreatesIn()
    {
        using var log = new LogCapture();
        CSVManager m = LoadPack(log);
        using var h = GameRig.Board();
        var faults = new List<string>();
        int shots = 0;
        foreach (CSVObjectEventInfo e in m.m_eventInfo.Values)
        {
            SceneObject? go = Templates.Instantiate(CSVObjectBase.TemplateFolder + "/" + e.templateName);
            // Skips rows whose template cannot be instantiated yet as well as events that are not
            // generator shots.
            if (go?.GetComponent<Tapclear.Effects.ObjectEventTileGenerate>() is not { } shot)
                continue;
            shots++;
            // The lookup uses the exact runtime type, so a subclass of a listed shot needs an
            // entry of its own in ShotLayers.
            if (!ShotLayers.TryGetValue(shot.GetType(), out int layer))
                faults.Add("event " + e.key + ": an unknown shot " + shot.GetType().Name);
            else if (e.param00 != layer)
                faults.Add("event " + e.key + ": param00 " + e.param00 + ", but " + shot.GetType().Name + " creates in layer " + layer);
        }
        // Guards against the loop passing because it skipped everything: if a shot's template were
        // missing, the count would fall below the number of entries.
        Assert.Equal(ShotLayers.Count, shots);
        Assert.Empty(faults);
    }

    [Fact]
    public void SoundRowsNameClipsTheGameCanMake()
    {
        using var log = new LogCapture();
        CSVManager m = LoadPack(log);

        // Rows without a clip are turned into key and path, so the failure shows what to correct.
        Assert.Empty(m.soundInfo.Values.Where(s => !SoundBank.Contains(s.clipPath)).Select(s => s.key + " " + s.clipPath));
    }

    /// <summary>
    /// A team-ranking reward is listed for the whole team and each member receives a fiftieth of it, so every listed
    /// count is a whole number of fifties; every ranked place of both rankings lists exactly one item.
    /// </summary>
    [Fact]
    public void RankingRewardsListOneItemPerPlace_TeamCountsInWholeFifties()
    {
        using var log = new LogCapture();
        CSVManager m = LoadPack(log);
        var faults = new List<string>();
        // The number is the last ranked place: 100 for the star ranking, 50 for the team ranking.
        // Places start at 1.
        foreach ((CommonValue.QuestType type, int places) in new[] { (CommonValue.QuestType.StarRanking, 100), (CommonValue.QuestType.TeamRanking, 50) })
        {
            for (int place = 1; place <= places; place++)
            {
                List<ItemInfo> items = m.GetListItemInfo(type, 0, place);
                // The count is read only when there is exactly one item. For a team 50 gives each
                // member 1, while 120 would leave 20 over. The lower bound is needed because 0 is
                // also divisible by 50.
                if (items.Count != 1)
                    faults.Add(type + " place " + place + ": " + items.Count + " items");
                else if (type == CommonValue.QuestType.TeamRanking && (items[0].itemCount < 50 || items[0].itemCount % 50 != 0))
                    faults.Add(type + " place " + place + ": count " + items[0].itemCount);
            }
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void EveryLanguageHoldsTheSameKeysWithTheSamePlaceholders()
    {
        using var log = new LogCapture();
        CSVManager m = LoadPack(log);
        // English is the reference for the other languages. ToDictionary throws on a repeated key,
        // so a duplicate fails the test here.
        var english = ContentPack.ReadStrings("StringInfo_Eng").ToDictionary(e => e.Key, e => e.Text);
        var faults = new List<string>();

        // Keys the tables name, and the country names.
        var keys = new List<(string Where, string Key)>();
        // Each key is paired with the place that names it, for the fault text. Episodes hold their
        // key as a string, while the numeric ones below go through Const.StringKey.
        keys.AddRange(m.episodeInfo.Select(e => ("episode " + e.key, e.nameKey)));
        keys.AddRange(m.m_itemInfo.Values.SelectMany(i => new[] { ("item " + i.key, Const.StringKey(i.nameKey)),
            ("item " + i.key + " message", Const.StringKey(i.buyCoinMessage)) }));
        keys.AddRange(m.gameContinueShopInfo.Select(c => ("continue " + c.key, Const.StringKey(c.stringKey))));
        // A text index of -1 marks a tutorial step without text.
        keys.AddRange(m.m_tutorialInfo.Values.Where(t => t.textIndex != -1).Select(t => ("tutorial " + t.key, Const.StringKey(t.textIndex))));
        // Fifty keys, 3001 to 3050.
        keys.AddRange(Enumerable.Range(3001, 50).Select(k => ("country", Const.StringKey(k))));
        // Finds only keys written as number literals in the source; a key put together at run time
        // is not covered.
        keys.AddRange(ContentPack.KeysInGameCode());
        foreach ((string where, string key) in keys)
        {
            if (!english.ContainsKey(key))
                faults.Add(where + ": no text " + key);
        }

        foreach (string file in ContentPack.LanguageFiles)
        {
            // Through the game's own reader: no missing attribute, no duplicate key.
            log.Lines.Clear();
            // The log was emptied just before, so the errors read below belong to this file and
            // not to the one before it.
            var table = new ResourceStringInfo();
            table.Load(file, false);
            faults.AddRange(log.Errors.Select(e => file + ": " + e));
            if (table.Data.Count == 0)
                faults.Add(file + ": empty or unreadable");

            // Read a second time straight from the XML, so the comparison does not rest on the
            // game's own reader.
            var texts = ContentPack.ReadStrings(file).ToDictionary(e => e.Key, e => e.Text);
            // The two loops look in opposite directions: first for texts missing here, then for
            // keys English does not have.
            foreach (string key in english.Keys.Except(texts.Keys))
                faults.Add(file + ": no text " + key);
            foreach (string key in texts.Keys.Except(english.Keys))
                faults.Add(file + ": key " + key + " is not in English");
            foreach ((string key, string text) in texts)
            {
                if (text.Trim().Length == 0)
                    faults.Add(file + " " + key + ": empty text");
                // Placeholders are compared sorted, so a translation may reorder them: "{1} of
                // {0}" matches "{0}: {1}". Using one twice instead of once, or "{1}" for "{1:00}",
                // is a difference.
                if (english.TryGetValue(key, out string? eng) && ContentPack.Placeholders(eng) != ContentPack.Placeholders(text))
                    faults.Add(file + " " + key + ": placeholders '" + ContentPack.Placeholders(text) + "' differ from English '" + ContentPack.Placeholders(eng) + "'");
                try
                {
                    // Six arguments cover the indexes 0 to 5. A text using {6} or holding an
                    // unpaired brace throws and is reported.
                    string.Format(System.Globalization.CultureInfo.InvariantCulture, text, 1, 2, 3, 4, 5, 6);
                }
                catch (FormatException)
                {
                    faults.Add(file + " " + key + ": not a valid format text");
                }
            }
        }
        Assert.Empty(faults);
    }
}
