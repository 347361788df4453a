/*
 * Turns the arena JSON into an ArenasData that has passed the checks below, or throws at the first
 * rule it breaks. Load runs the embedded text through Parse on its first successful call and hands
 * out that same object afterwards. Parse deserializes the text and gives the result to a Checker,
 * which works from the shared settings down to the single arenas. That order matters: the kill
 * zones are stored before a point is measured against them, and the palette groups are collected
 * before an arena looks one up.
 */
using Stickbrawl.Engine.UI;

namespace Stickbrawl.Content.Data;

/// <summary>
/// Reads content/data/arenas.json from the game assembly and checks it: a bad file stops with one message
/// naming the file and the field, before any arena is built. What needs the physics (spawn points on the
/// ground, nothing escaping the kill zones) is measured by the arena tests instead.
/// </summary>
public static class ArenaDataLoader
{
    public const string FileName = "arenas.json";
    public const string ResourceName = "content/data/arenas.json";

    /// <summary>The director's background pictures "bg_0" … "bg_7".</summary>
    public const int BackgroundCount = 8;

    /// <summary>The background behind the menu; no quick-play arena uses it.</summary>
    public const int MenuBackgroundID = 5;

    /// <summary>The match sequence waits this long for the slide; the slide must end comfortably before.</summary>
    public const float SlideWait = 0.8f;

    /// <summary>The longest slide the file may ask for, a few frames short of the wait.</summary>
    public const float MaxSlideDuration = 0.7f;

    /// <summary>
    /// A lower bound: an arena may list more points, and the extra ones are checked too. The
    /// fighter slots 0 to 3 index this list, so fewer than four would leave a slot without a start.
    /// </summary>
    public const int MinSpawnPoints = 4;

    public const string FloorKind = "floor";
    public const string PlatformKind = "platform";
    public const string WallKind = "wall";
    public const string PropKind = "prop";
    public const string BombCrateKind = "bombCrate";
    public const string TurretKind = "turret";
    public const string LaserKind = "laser";
    public const string SpikesKind = "spikes";

    /// <summary>
    /// CheckArena matches a piece's kind against this list exactly, case included, and prints the
    /// list in its message. A new kind must be added here, and to the sized test there if its size
    /// comes from the arena file.
    /// </summary>
    static readonly string[] Kinds = [FloorKind, PlatformKind, WallKind, PropKind, BombCrateKind, TurretKind, LaserKind, SpikesKind];

    /// <summary>
    /// Stays null when Parse throws, so the next Load reads and checks the file again.
    /// </summary>
    static ArenasData? cached;
    static readonly object gate = new();

    /// <summary>The embedded file, read and checked once.</summary>
    public static ArenasData Load()
    {
        // Holding the lock through the parse makes simultaneous first callers wait for one result.
        // Callers share that object and its lists are mutable, so a change made by one is seen by
        // the others.
        lock (gate)
            return cached ??= Parse(ContentJson.ReadEmbedded(FileName), FileName);
    }

    /// <summary>Reads and checks one arena file's text; <paramref name="fileName"/> goes into the messages.</summary>
    public static ArenasData Parse(string json, string fileName = FileName)
    {
        // Does not touch the cache: a direct call builds a fresh object from the text it is given.
        var data = ContentJson.Deserialize(json, fileName, ContentJsonContext.Default.ArenasData);
        new Checker(fileName).Check(data);
        return data;
    }

    /// <summary>The slide's easing (the file must already be checked).</summary>
    public static UITweenMethod SlideMethod(ArenasData d) => Enum.Parse<UITweenMethod>(d.SlideMethod!, ignoreCase: false);

    sealed class Checker(string file) : DataChecker(file)
    {
        /// <summary>
        /// Inside reads this frame, so Check must assign it before the first drop point or arena is
        /// tested.
        /// </summary>
        KillZonesData zones = new();

        public void Check(ArenasData d)
        {
            NotNegative(d.Friction, "friction");
            zones = Need(d.KillZones, "killZones");
            Finite(zones.Left, "killZones.left");
            Finite(zones.Right, "killZones.right");
            Finite(zones.Top, "killZones.top");
            Finite(zones.Bottom, "killZones.bottom");
            Positive(zones.Thickness, "killZones.thickness");
            // Since +z is screen left, the left edge has the larger number: left 12 with right -12
            // passes, while equal edges fail because the frame would hold no point.
            if (!(zones.Left > zones.Right))
                throw Fail("killZones.left", $"must lie beyond killZones.right (+z is screen left; got {Show(zones.Left)} and {Show(zones.Right)})");
            if (!(zones.Top > zones.Bottom))
                throw Fail("killZones.top", $"must lie above killZones.bottom (got {Show(zones.Top)} and {Show(zones.Bottom)})");

            Positive(d.SlideDuration, "slideDuration");
            // The limit itself is allowed: 0.7 passes and 0.75 fails.
            if (d.SlideDuration > MaxSlideDuration)
                throw Fail("slideDuration", $"must end well within the {Show(SlideWait)} s the next wave waits: at most {Show(MaxSlideDuration)} (got {Show(d.SlideDuration)})");
            // Enum.TryParse also accepts digits, so a text such as "1" would get through the first
            // two tests; int.TryParse turns it away and leaves names as the way to choose. Case
            // counts, because SlideMethod later parses the same text with the same setting.
            if (!Enum.TryParse<UITweenMethod>(d.SlideMethod, ignoreCase: false, out var m) || !Enum.IsDefined(m) || int.TryParse(d.SlideMethod, out _))
                throw Fail("slideMethod", $"must be one of {string.Join(", ", Enum.GetNames<UITweenMethod>())} (got \"{d.SlideMethod}\")");

            var drops = Need(d.DropPoints, "dropPoints");
            if (drops.Count == 0)
                throw Fail("dropPoints", "needs at least one point");
            for (int i = 0; i < drops.Count; i++)
                Inside(drops[i], $"dropPoints[{i}]");

            var palettes = Need(d.Palettes, "palettes");
            // Serves twice: Add exposes a second palette for the same background, and CheckArena
            // later looks up each arena's group in it. An empty palette list therefore passes the
            // loop below but fails at the first arena.
            var groups = new HashSet<int>();
            for (int i = 0; i < palettes.Count; i++)
            {
                var p = Need(palettes[i], $"palettes[{i}]");
                string at = $"palettes[{i}]";
                // The menu's background may have a palette because the demo arena is allowed to
                // use it.
                Background(p.BackgroundID, at + ".backgroundID", menuAllowed: true);
                if (!groups.Add(p.BackgroundID))
                    throw Fail(at + ".backgroundID", $"has a palette already ({p.BackgroundID})");
                ColorField(p.Ground, at + ".ground");
                ColorField(p.Edge, at + ".edge");
                ColorField(p.Wall, at + ".wall");
                ColorField(p.Prop, at + ".prop");
                ColorField(p.Zone, at + ".zone");
            }

            var arenas = Need(d.Arenas, "arenas");
            if (arenas.Count == 0)
                throw Fail("arenas", "needs at least one arena");
            for (int i = 0; i < arenas.Count; i++)
            {
                var a = Need(arenas[i], $"arenas[{i}]");
                // With ids equal to positions, the quick-play ids run from 0 to Count - 1 without
                // gaps or duplicates. The range tests on the demo and practice ids rely on this.
                if (a.Id != i)
                    throw Fail($"arenas[{i}].id", $"must equal its place in the list, {i} (got {a.Id})");
                CheckArena(a, $"arenas[{i}]", groups, menuAllowed: false);
            }
            var demo = Need(d.Demo, "demo");
            // With ten quick-play arenas, ids 0 to 9 are taken, so 10 or -1 would do for the demo.
            if (demo.Id >= 0 && demo.Id < arenas.Count)
                throw Fail("demo.id", $"must differ from every quick-play arena's id (0-{arenas.Count - 1}; got {demo.Id})");
            CheckArena(demo, "demo", groups, menuAllowed: true);
            var practice = Need(d.Practice, "practice");
            // Compared with the demo's id as well, so the three sorts of arena never share one.
            if ((practice.Id >= 0 && practice.Id < arenas.Count) || practice.Id == demo.Id)
                throw Fail("practice.id", $"must differ from every quick-play arena's id (0-{arenas.Count - 1}) and the demo's ({demo.Id}; got {practice.Id})");
            CheckArena(practice, "practice", groups, menuAllowed: false);
        }

        void Background(int id, string field, bool menuAllowed)
        {
            if (id < 0 || id >= BackgroundCount)
                throw Fail(field, $"must index a background picture, 0-{BackgroundCount - 1} (got {id})");
            if (!menuAllowed && id == MenuBackgroundID)
                throw Fail(field, $"must not be the menu's background {MenuBackgroundID}");
        }

        void CheckArena(ArenaData a, string at, HashSet<int> palettes, bool menuAllowed)
        {
            Name(a.Name, at + ".name");
            // From here on messages carry the name too, as in "arenas[2] (Bridge).spawns"; the
            // name has to be checked first.
            at = $"{at} ({a.Name})";
            Background(a.BackgroundID, at + ".backgroundID", menuAllowed);
            if (!palettes.Contains(a.BackgroundID))
                throw Fail(at + ".backgroundID", $"has no palette ({a.BackgroundID})");
            var spawns = Need(a.Spawns, at + ".spawns");
            if (spawns.Count < MinSpawnPoints)
                throw Fail(at + ".spawns", $"needs at least {MinSpawnPoints} points, one per fighter (got {spawns.Count})");
            for (int i = 0; i < spawns.Count; i++)
                Inside(spawns[i], $"{at}.spawns[{i}]");
            var pieces = Need(a.Pieces, at + ".pieces");
            // Becomes true once a floor or platform is met; walls and props do not count.
            bool ground = false;
            for (int i = 0; i < pieces.Count; i++)
            {
                var p = Need(pieces[i], $"{at}.pieces[{i}]");
                string pat = $"{at}.pieces[{i}]";
                if (p.Kind is null || Array.IndexOf(Kinds, p.Kind) < 0)
                    throw Fail(pat + ".kind", $"must be one of {string.Join(", ", Kinds)} (got \"{p.Kind}\")");
                if (p.Name is not null)
                    Name(p.Name, pat + ".name");
                Inside(p.At, pat + ".at");
                Finite(p.Angle, pat + ".angle");
                // These four kinds take their size from this file. The others must leave it out,
                // so a size that would have no effect is reported instead of ignored.
                bool sized = p.Kind is FloorKind or PlatformKind or WallKind or PropKind;
                if (sized)
                {
                    var size = Need(p.Size, pat + ".size");
                    if (size.Length != 2)
                        throw Fail(pat + ".size", $"must hold [width, height] (got {size.Length} numbers)");
                    Positive(size[0], pat + ".size[0]");
                    Positive(size[1], pat + ".size[1]");
                }
                else if (p.Size is not null)
                {
                    throw Fail(pat + ".size", $"is not for a {p.Kind} (its size comes from combat.json)");
                }
                // A mass left out of the file reads as 0, so 0 means "none given" for the other
                // kinds and passes there, while a prop has to state one.
                if (p.Kind == PropKind)
                    Positive(p.Mass, pat + ".mass");
                else if (p.Mass != 0f)
                    throw Fail(pat + ".mass", $"is for props only (got {Show(p.Mass)} on a {p.Kind})");
                // Optional even for a turret. The two angles may come in either order, but the
                // period must be positive, as it is the time of a round trip.
                if (p.Sweep is { } sweep)
                {
                    if (p.Kind != TurretKind)
                        throw Fail(pat + ".sweep", $"is for turrets only (got one on a {p.Kind})");
                    if (sweep.Length != 3)
                        throw Fail(pat + ".sweep", $"must hold [from, to, period] (got {sweep.Length} numbers)");
                    Finite(sweep[0], pat + ".sweep[0]");
                    Finite(sweep[1], pat + ".sweep[1]");
                    Positive(sweep[2], pat + ".sweep[2]");
                }
                ground |= p.Kind is FloorKind or PlatformKind;
            }
            // An empty piece list ends up here as well, since the loop never sets the flag.
            if (!ground)
                throw Fail(at + ".pieces", "needs a floor or platform to stand on");
        }

        void Inside(float[]? point, string field)
        {
            var p = Need(point, field);
            if (p.Length != 2)
                throw Fail(field, $"must hold [z, y] (got {p.Length} numbers)");
            Finite(p[0], field + "[0]");
            Finite(p[1], field + "[1]");
            // The comparisons are strict, so a point on the frame itself is refused: with left 10
            // and right -10, z = 9.5 passes and z = 10 fails.
            if (!(p[0] < zones.Left && p[0] > zones.Right && p[1] < zones.Top && p[1] > zones.Bottom))
                throw Fail(field, $"must lie inside the kill zones, z {Show(zones.Right)}…{Show(zones.Left)}, y {Show(zones.Bottom)}…{Show(zones.Top)} (got [{Show(p[0])}, {Show(p[1])}])");
        }
    }
}
