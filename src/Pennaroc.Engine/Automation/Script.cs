/*
 * Runs plain-text test scripts against the engine. ScriptRunner.Parse turns the text into
 * ScriptStep records, checking verbs, argument counts, numbers and action names, and throws
 * ScriptParseException at the first bad line. A runner is then built from those steps, and
 * BeforeFrame is called once before each engine step. It hands steps to Execute until one needs
 * frames to pass, keeping its place, a wait countdown and the held actions between calls. A failed
 * step is logged, stops the script for good and shows in Failed, so a caller watches both Failed
 * and Finished.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Pennaroc.Engine;

/// <summary>A script line that does not parse; the message names the file line.</summary>
public sealed class ScriptParseException(string message) : Exception(message);

/// <summary>
/// Line counts from 1. Args has the verb removed and, for verbs that end in free text, the trailing
/// words already joined into one. Source is the trimmed line without its comment, kept for
/// messages.
/// </summary>
public sealed record ScriptStep(int Line, string Verb, string[] Args, string Source);

/// <summary>What a script needs from the window, if there is one.</summary>
public interface IScriptHost
{
    /// <summary>
    /// Read each time a screenshot step runs; when false, or with no host at all, the step is
    /// logged as skipped and the script goes on.
    /// </summary>
    bool CanScreenshot { get; }
    /// <summary>
    /// Receives a full path, resolved against the current directory.
    /// </summary>
    void Screenshot(string path);
}

/// <summary>
/// Plain-text automation: one step a line, '#' starts a comment. Steps run between frames; a wait lets frames pass.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Serves as the list of accepted verbs and as the usage text in parse errors. A new verb also
    /// needs a case in Parse and in Execute: with an entry here alone it would parse with its
    /// arguments unchecked and then do nothing.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Verbs = new Dictionary<string, string>
    {
        ["wait"] = "wait SECONDS — let that many seconds of frames run",
        ["press"] = "press ACTION — press an input action for one frame",
        ["hold"] = "hold ACTION[+ACTION...] SECONDS — hold one or more actions down together for that long (e.g. Accelerate+SteerLeft)",
        ["look"] = "look DX DY — move the mouse that many pixels in the next frame (on foot: turn and tilt the view)",
        ["click"] = "click NAME — click the UI button on the active object NAME",
        ["call"] = "call NAME OPERATION [ARGS...] — call a public operation of a component on object NAME",
        ["set"] = "set KEY VALUE — write an integer to the settings store",
        ["set-text"] = "set-text KEY VALUE — write a text to the settings store",
        ["expect"] = "expect NAME active|inactive",
        ["expect-text"] = "expect-text NAME TEXT — the label on object NAME reads TEXT",
        ["expect-setting"] = "expect-setting KEY VALUE",
        ["expect-log"] = "expect-log TEXT — a log line since the script began contains TEXT",
        ["expect-scene"] = "expect-scene NAME",
        ["screenshot"] = "screenshot FILE — save the window as PNG (windowed runs)",
        ["dump"] = "dump FILE — settings, scene, game time and log as JSON",
        ["quit"] = "quit — end the run",
    };

    private readonly GameEngine _engine;
    private readonly IScriptHost? _host;
    private readonly List<ScriptStep> _steps;
    /// <summary>
    /// Log length when the runner was built; expect-log searches from here, so earlier lines cannot
    /// satisfy it.
    /// </summary>
    private readonly int _logMark;
    /// <summary>
    /// Index of the next step to run, moved on before the step executes.
    /// </summary>
    private int _next;
    /// <summary>
    /// Frames still to pass after the one in which the wait step itself ran.
    /// </summary>
    private int _waitFrames;
    /// <summary>
    /// Actions now held down and the frames left for them; null when no hold step is under way. No
    /// other step runs until it is released.
    /// </summary>
    private (int[] actions, int frames)? _holding;

    public ScriptRunner(GameEngine engine, IReadOnlyList<ScriptStep> steps, IScriptHost? host = null)
    {
        _engine = engine;
        // Copied, so later changes to the caller's list do not reach a running script.
        _steps = new List<ScriptStep>(steps);
        _host = host;
        _logMark = engine.Log.Count;
    }

    /// <summary>
    /// A last hold counts as unfinished until a further BeforeFrame releases its actions. After a
    /// failure with steps left this stays false.
    /// </summary>
    public bool Finished => _next >= _steps.Count && _waitFrames == 0 && _holding == null;
    public bool Failed { get; private set; }
    public string? FailureMessage { get; private set; }

    /// <param name="actions">The game's input actions, which <c>press</c> and <c>hold</c> name.</param>
    public static List<ScriptStep> Parse(string text, InputCatalog actions, string fileName = "script")
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Splitting on '\n' leaves a '\r' on lines with Windows endings.
            var raw = lines[i].TrimEnd('\r');
            // A function rather than a string, so the location text is built only when an error is
            // reported.
            string Where() => $"{fileName}:{i + 1}: '{Shown(raw.Trim())}'";
            var (parts, quoted, body) = Tokenize(raw, Where);
            if (parts.Count == 0) continue;
            // Verbs match in any letter case; arguments keep theirs.
            var verb = parts[0].ToLowerInvariant();
            // The quoted flags still count the verb, so args[n] pairs with quoted[n + 1]. That is
            // why Rest looks one further on: a lone "a  b" in quotes keeps both spaces, while a  b
            // unquoted becomes "a b".
            var args = parts.GetRange(1, parts.Count - 1).ToArray();
            // The rest of the line as one text: a single quoted text exactly as written, else the words joined.
            string Rest(int from) => args.Length == from + 1 && quoted[from + 1] ? args[from] : string.Join(' ', args[from..]);
            if (!Verbs.ContainsKey(verb))
                throw new ScriptParseException($"{Where()}: unknown step '{Shown(parts[0])}' (steps: {string.Join(", ", Verbs.Keys)})");
            // Both bounds are inclusive, and the error shows the verb's usage line from Verbs.
            void Need(int min, int max = int.MaxValue)
            {
                if (args.Length < min || args.Length > max)
                    throw new ScriptParseException($"{Where()}: expected {Verbs[verb]}");
            }
            switch (verb)
            {
                // The parsed value is thrown away: this call only rejects bad input before the run
                // starts, and Execute parses the text again.
                case "wait": Need(1, 1); ParseSeconds(args[0], Where); break;
                case "press": Need(1, 1); ParseAction(actions, args[0], Where); break;
                case "look":
                    Need(2, 2);
                    foreach (var a in args)
                        if (!float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)
                            || !float.IsFinite(f) || MathF.Abs(f) > 10000f)
                            throw new ScriptParseException($"{Where()}: '{Shown(a)}' is not a mouse movement in pixels");
                    break;
                case "hold": Need(2, 2); ParseActions(actions, args[0], Where); ParseSeconds(args[1], Where); break;
                // Object and scene names are not checked here, since they can only be looked up
                // while the game runs.
                case "click": case "expect-scene": Need(1, 1); break;
                case "call": Need(2); break;
                case "set":
                    Need(2, 2);
                    // Values outside the int range fail here too, so int.Parse in Execute can rely
                    // on the text.
                    if (!int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                        throw new ScriptParseException($"{Where()}: '{Shown(args[1])}' is not an integer"); break;
                case "set-text": Need(2); args = [args[0], Rest(1)]; break;
                case "expect":
                    Need(2, 2);
                    if (args[1] != "active" && args[1] != "inactive")
                        throw new ScriptParseException($"{Where()}: expected 'active' or 'inactive'");
                    break;
                // With a name alone, the label is expected to be empty.
                case "expect-text": Need(1); args = [args[0], args.Length == 1 ? "" : Rest(1)]; break;
                case "expect-setting": Need(2); args = [args[0], Rest(1)]; break;
                case "expect-log": Need(1); args = [Rest(0)]; break;
                case "screenshot": case "dump": Need(1, 1); break;
                case "quit": Need(0, 0); break;
            }
            steps.Add(new ScriptStep(i + 1, verb, args, body));
        }
        return steps;
    }

    /// <summary>A script's own text as quoted in a message: a runaway line is cut, not echoed whole.</summary>
    internal static string Shown(string text, int longest = 120) =>
        text.Length <= longest ? text
            : string.Create(CultureInfo.InvariantCulture, $"{text.AsSpan(0, longest - 20)}… ({text.Length:N0} characters)");

    /// <summary>
    /// Splits a line into words; a word in double quotes keeps its spaces and any '#' (with \" and \\ for a quote
    /// and a backslash). Outside quotes '#' starts a comment.
    /// </summary>
    private static (List<string> words, List<bool> quoted, string body) Tokenize(string line, Func<string> where)
    {
        // words and quoted grow together, one flag per word.
        var words = new List<string>();
        var quoted = new List<bool>();
        var word = new System.Text.StringBuilder();
        // Where the comment starts, or the line's length if there is none; the returned body stops
        // there.
        int end = line.Length;
        int k = 0;
        while (k < line.Length)
        {
            char c = line[k];
            if (char.IsWhiteSpace(c)) { k++; continue; }
            // Also reached when '#' touches a word, because the word loop below stops at it: wait
            // 2#x gives "wait" and "2".
            if (c == '#') { end = k; break; }
            word.Clear();
            if (c == '"')
            {
                k++;
                bool closed = false;
                while (k < line.Length)
                {
                    char q = line[k++];
                    if (q == '"') { closed = true; break; }
                    // Only \" and \\ are escapes. Any other backslash stays as written, so
                    // "C:\temp" needs no doubling, but a backslash just before the closing quote
                    // must be doubled.
                    if (q == '\\' && k < line.Length && (line[k] == '"' || line[k] == '\\')) q = line[k++];
                    word.Append(q);
                }
                if (!closed) throw new ScriptParseException($"{where()}: a quoted text is not closed");
                // Rejects "ab"cd, which would otherwise split silently into two words. A comment
                // may follow directly.
                if (k < line.Length && !char.IsWhiteSpace(line[k]) && line[k] != '#')
                    throw new ScriptParseException($"{where()}: a space must follow a quoted text");
                // An empty pair of quotes still adds a word, which is how a script passes an empty
                // argument.
                words.Add(word.ToString());
                quoted.Add(true);
                continue;
            }
            while (k < line.Length && !char.IsWhiteSpace(line[k]) && line[k] != '#') word.Append(line[k++]);
            words.Add(word.ToString());
            quoted.Add(false);
        }
        return (words, quoted, line[..end].Trim());
    }

    private static float ParseSeconds(string s, Func<string> where)
    {
        // NaN fails both comparisons, so it needs its own test; infinity is caught by the upper
        // limit of 36000.
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < 0 || float.IsNaN(v) || v > 36000)
            throw new ScriptParseException($"{where()}: '{Shown(s)}' is not a number of seconds");
        return v;
    }

    private static int ParseAction(InputCatalog actions, string s, Func<string> where)
    {
        // Execute looks names up again in the engine's own catalog, so Parse must be given a
        // catalog that knows the same actions.
        if (!actions.TryParseAction(s, out var a))
            throw new ScriptParseException($"{where()}: unknown action '{Shown(s)}' (actions: {string.Join(", ", actions.Actions)})");
        return a;
    }

    /// <summary>Actions joined by '+', held together.</summary>
    private static int[] ParseActions(InputCatalog actions, string s, Func<string> where)
    {
        var names = s.Split('+');
        var parsed = new int[names.Length];
        for (int i = 0; i < names.Length; i++) parsed[i] = ParseAction(actions, names[i], where);
        return parsed;
    }

    /// <summary>Runs steps until one needs frames to pass. Call once before each engine step.</summary>
    public void BeforeFrame()
    {
        // Nothing can be held at this point after a failure, as steps run only once a hold has
        // been released.
        if (Failed) return;
        if (_holding is { } h)
        {
            // At zero the actions are released and control falls through, so the next step runs in
            // this same call. A hold of 3 frames starts with a count of 2: the starting call, then
            // 2 to 1, then 1 to 0, and the fourth call releases.
            if (h.frames <= 0)
            {
                foreach (int held in h.actions) _engine.Input.Hold(held, false);
                _holding = null;
            }
            else { _holding = (h.actions, h.frames - 1); return; }
        }
        if (_waitFrames > 0) { _waitFrames--; return; }
        while (_next < _steps.Count && !Failed)
        {
            // Advanced before Execute, so that quit can move _next to the end without it being
            // changed afterwards.
            var step = _steps[_next++];
            if (Execute(step)) return; // this step needs frames
        }
    }

    /// <summary>
    /// Rounds to the nearest whole step. Less than half a step gives 0, but wait and hold still
    /// take one frame, since both end the current call.
    /// </summary>
    private static int FramesFor(float seconds) => (int)MathF.Round(seconds / GameEngine.FixedStep);

    /// <summary>True when the step lets frames pass before the next one.</summary>
    private bool Execute(ScriptStep s)
    {
        // Arguments were checked by Parse, so the conversions below do not test for failure.
        var a = s.Args;
        switch (s.Verb)
        {
            case "wait":
                // One less, because returning true already lets the first frame pass.
                _waitFrames = Math.Max(0, FramesFor(float.Parse(a[0], CultureInfo.InvariantCulture)) - 1);
                return true;
            case "look":
                // Adds to the frame's mouse movement; the step after it in the same frame (a hold, a press) still runs.
                _engine.Input.LookDelta += new System.Numerics.Vector2(
                    float.Parse(a[0], CultureInfo.InvariantCulture), float.Parse(a[1], CultureInfo.InvariantCulture));
                return false;
            case "press":
                // Returning true gives the press a frame of its own before the next step.
                _engine.Input.Press(ParseAction(_engine.Input.Catalog, a[0], () => s.Source));
                return true;
            case "hold":
                var held = ParseActions(_engine.Input.Catalog, a[0], () => s.Source);
                foreach (int action in held) _engine.Input.Hold(action, true);
                _holding = (held, Math.Max(0, FramesFor(float.Parse(a[1], CultureInfo.InvariantCulture)) - 1));
                return true;
            case "click":
                {
                    // Inactive objects are left out, so clicking one fails as not found.
                    var go = _engine.Find(a[0]);
                    var button = go?.GetComponent<UiButton>();
                    if (go == null) return Fail(s, "no active object by that name");
                    if (button == null) return Fail(s, $"'{a[0]}' has no button");
                    // Tested before Click, whose false result is reported as the button being
                    // hidden.
                    if (!button.Interactable) return Fail(s, $"the button '{a[0]}' is not interactable");
                    if (!button.Click()) return Fail(s, $"the button '{a[0]}' is hidden");
                    return false;
                }
            case "call": return Call(s);
            case "set": _engine.Settings.SetInt(a[0], int.Parse(a[1], CultureInfo.InvariantCulture)); return false;
            case "set-text": _engine.Settings.SetString(a[0], a[1]); return false;
            case "expect":
                {
                    // Inactive objects are included so that "expect NAME inactive" can pass; a
                    // missing object fails either way.
                    var go = _engine.Find(a[0], includeInactive: true);
                    if (go == null) return Fail(s, "found no object by that name");
                    bool active = go.ActiveInHierarchy;
                    if (active != (a[1] == "active")) return Fail(s, $"found it {(active ? "active" : "inactive")}");
                    return false;
                }
            case "expect-text":
                {
                    var go = _engine.Find(a[0], includeInactive: true);
                    // The label may sit on a child. A missing object and a missing label give the
                    // same message.
                    var label = go?.GetComponentInChildren<UiText>(includeInactive: true);
                    if (label == null) return Fail(s, "found no label by that name");
                    if (label.Text != a[1]) return Fail(s, $"found \"{label.Text}\"");
                    return false;
                }
            case "expect-setting":
                {
                    // Values are compared as invariant text, so a stored integer 5 matches "5". A
                    // missing key reads as "(absent)", and expecting that text passes when the key
                    // is not there.
                    var snapshot = _engine.Settings.Snapshot();
                    string found = "(absent)";
                    foreach (var kv in snapshot) if (kv.Key == a[0]) found = Convert.ToString(kv.Value, CultureInfo.InvariantCulture) ?? "";
                    if (found != a[1]) return Fail(s, $"found {found}");
                    return false;
                }
            case "expect-log":
                if (!_engine.Log.ContainsSince(_logMark, a[0])) return Fail(s, "no such log line since the script began");
                return false;
            case "expect-scene":
                if (_engine.Scenes.ActiveSceneName != a[0]) return Fail(s, $"found scene '{_engine.Scenes.ActiveSceneName}'");
                return false;
            case "screenshot":
                // Not a failure, so one script can run both with and without a window.
                if (_host is not { CanScreenshot: true }) { _engine.Log.Info($"screenshot {a[0]} skipped: no window"); return false; }
                _host.Screenshot(Path.GetFullPath(a[0]));
                return false;
            case "dump": Dump(a[0]); return false;
            // Skips all remaining steps, so Finished becomes true at once.
            case "quit": _engine.Quit(); _next = _steps.Count; return true;
        }
        return false;
    }

    /// <summary>
    /// Returns true so that "return Fail(...)" also ends the BeforeFrame loop. Failed then blocks
    /// later steps, so the message stays that of the first failure.
    /// </summary>
    private bool Fail(ScriptStep s, string found)
    {
        Failed = true;
        FailureMessage = $"script line {s.Line}: '{Shown(s.Source)}': {Shown(found, 400)}";
        _engine.Log.Error(FailureMessage);
        return true;
    }

    /// <summary>
    /// Looks through every component on the object for public instance methods of that exact name,
    /// converts the words to each candidate's parameter types and invokes the best match. Its
    /// return value is dropped.
    /// </summary>
    private bool Call(ScriptStep s)
    {
        var go = _engine.Find(s.Args[0], includeInactive: true);
        if (go == null) return Fail(s, "no object by that name");
        string op = s.Args[1];
        var args = s.Args[2..];
        // Any word converts to text, so among overloads that all fit, the one taking the most typed values wins
        // ("call X Set 42" reaches Set(int) even when Set(string) exists).
        MethodInfo? best = null;
        Component? bestOwner = null;
        object?[]? bestValues = null;
        // Below zero, so a method with no parameters or only text ones, which scores 0, can still
        // be chosen.
        int bestTyped = -1;
        bool generic = false;
        foreach (var comp in go.ComponentList)
        {
            foreach (var m in comp.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != op) continue;
                // A script has no way to name a type argument, so an operation like GetComponent<T> cannot be called.
                if (m.ContainsGenericParameters) { generic = true; continue; }
                var ps = m.GetParameters();
                // Optional parameters are not filled in; the script must give them all.
                if (ps.Length != args.Length) continue;
                var values = new object?[ps.Length];
                bool ok = true;
                int typed = 0;
                for (int i = 0; i < ps.Length && ok; i++)
                {
                    ok = TryConvert(args[i], ps[i].ParameterType, out values[i]);
                    if (ps[i].ParameterType != typeof(string)) typed++;
                }
                // On a tie the first one found stays: "42" fits Set(int) and Set(float) equally,
                // with a score of 1 each.
                if (!ok || typed <= bestTyped) continue;
                (best, bestOwner, bestValues, bestTyped) = (m, comp, values, typed);
            }
        }
        // Reported only when no other method of that name fitted.
        if (best == null && generic) return Fail(s, $"{op} on '{s.Args[0]}' takes a type argument, which a script cannot give");
        if (best == null) return Fail(s, $"no public operation {op} taking {args.Length} argument(s) of those kinds on '{s.Args[0]}'");
        // Reflection wraps whatever the operation throws, so the first handler reports the inner
        // exception.
        try { best.Invoke(bestOwner, bestValues); }
        catch (TargetInvocationException ex)
        {
            return Fail(s, $"{op} threw {ex.InnerException?.GetType().Name}: {ex.InnerException?.Message}");
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or MemberAccessException)
        {
            // The call could not even be made (a by-reference parameter, say): a failed step, not a crashed game.
            return Fail(s, $"{op} cannot be called from a script: {ex.Message}");
        }
        return false;
    }

    /// <summary>
    /// Handles only string, int, float and bool; a parameter of any other type makes Call pass over
    /// that method.
    /// </summary>
    private static bool TryConvert(string text, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
        {
            value = i;
            return true;
        }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
        {
            value = f;
            return true;
        }
        if (type == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        return false;
    }

    public void Dump(string path)
    {
        // Ordinal order keeps the keys in the same sequence from one dump to the next.
        var settings = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var kv in _engine.Settings.Snapshot()) settings[kv.Key] = kv.Value;
        var log = new List<object>();
        // Takes the log from its start, not from _logMark.
        foreach (var line in _engine.Log.Since(0))
            log.Add(new { time = Math.Round(line.GameTime, 3), level = line.Level == LogLevel.Error ? "error" : "info", text = line.Text });
        // The property names here become the JSON keys, so renaming one changes the dump's format.
        var doc = new
        {
            scene = _engine.Scenes.ActiveSceneName,
            gameTime = Math.Round(_engine.Time.Time, 3),
            frames = _engine.Time.FrameCount,
            settings,
            log,
        };
        // Like a screenshot, a dump that cannot be written is an error in the log, not the end of the run.
        try
        {
            var full = Path.GetFullPath(path);
            // A missing folder is created, so a script can name a new one.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true }));
            // Logged after writing, so a dump does not contain its own line.
            _engine.Log.Info($"dump {full}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _engine.Log.Error($"could not write the dump {path}: {ex.Message}");
        }
    }
}
