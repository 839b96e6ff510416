/*
 * Turns the JSON text of an animator controller into an AnimatorController, checking it on the
 * way. LoadFile and Load only fetch the text; both hand it to FromJson, which deserializes it into
 * the private document classes at the end and passes them to Build. Build works in dependency
 * order: parameters, clips, state names, then states and transitions, because the later parts
 * refer to the earlier ones by index or by object. A bad document stops the load at the first
 * problem with an InvalidDataException, so no half-built controller is returned. No state is kept
 * between calls.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;

namespace Quarrow.Engine.Animation;

/// <summary>
/// Reads animator controller documents (JSON, described in content/README.md). Sprite frames are named in the document
/// and found through a resolver the caller passes, so the scene loader can share its sprite cache. A document with an
/// unknown field, state, parameter, property or sprite is rejected with a message naming the document and the place.
/// </summary>
public static class AnimatorControllerLoader
{
    /// <summary>The name used in messages and as the asset's name: the resource path ("animators/Door") or the file name.</summary>
    public static AnimatorController FromJson(string json, string name, Func<string, Sprite?>? sprites = null)
    {
        ControllerDocument? doc;
        try
        {
            // Unknown fields and values of the wrong JSON type surface here as JsonException,
            // which is rethrown with the document's name in front and the original kept as the
            // inner exception.
            doc = JsonSerializer.Deserialize<ControllerDocument>(json, Options);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{name}: {e.Message}", e);
        }
        // JSON text consisting of the literal null deserializes without an error to a null
        // document, so it needs its own check.
        if (doc == null) throw new InvalidDataException($"{name}: the document is empty.");
        return Build(doc, name, sprites);
    }

    /// <summary>
    /// The name in messages is the bare file name: a path ending in "doors/Door.json" gives "Door",
    /// whereas Load keeps the whole resource path.
    /// </summary>
    public static AnimatorController LoadFile(string path, Func<string, Sprite?>? sprites = null)
        => FromJson(File.ReadAllText(path, System.Text.Encoding.UTF8), Path.GetFileNameWithoutExtension(path), sprites);

    /// <summary>Loads a controller from the content folder by resource path ("animators/Door").</summary>
    public static AnimatorController Load(ContentStore content, string resourcePath, Func<string, Sprite?>? sprites = null)
    {
        // A missing resource gives null text, reported here as FileNotFoundException.
        // AnimatorControllerResolver tests for existence first, so there a missing controller
        // becomes a null result instead.
        var json = content.LoadText(resourcePath) ?? throw new FileNotFoundException($"No animator controller '{resourcePath}' in {content.Root}.");
        return FromJson(json, resourcePath, sprites);
    }

    /// <summary>
    /// Disallowing unmapped members is what rejects misspelt fields; without it they would be
    /// ignored and the value would silently take its default. Matching is case-sensitive, so
    /// "States" is as unknown as "Stats". Comments and trailing commas are accepted for
    /// hand-written documents.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Resolves the names in the document to indices and objects. Transitions hold positions in the
    /// state list and conditions hold positions in the parameter list, so both lists must reach the
    /// controller in the order they were read.
    /// </summary>
    private static AnimatorController Build(ControllerDocument doc, string name, Func<string, Sprite?>? sprites)
    {
        // Puts the document's name before a message; it is passed on to the helpers so that their
        // errors name the document too.
        string Where(string place) => $"{name}: {place}";

        var parameters = new List<AnimatorParameter>();
        foreach (var p in Entries(doc.Parameters, Where, "\"parameters\""))
        {
            if (string.IsNullOrEmpty(p.Name)) throw new InvalidDataException(Where("a parameter has no name."));
            // The match is exact, so "Bool" or a missing type is rejected like an unknown word.
            var type = p.Type switch
            {
                "bool" => AnimatorParameterType.Bool,
                "float" => AnimatorParameterType.Float,
                "trigger" => AnimatorParameterType.Trigger,
                _ => throw new InvalidDataException(Where($"parameter '{p.Name}' has type '{p.Type}'; use bool, float or trigger.")),
            };
            var dflt = p.Default;
            var defaultFloat = 0f;
            var defaultBool = false;
            // The default must match the declared type: 1 is refused for a bool, and true for a
            // float. A trigger fits neither branch, so giving it a default is an error. Without a
            // default the parameter starts at 0 or false.
            if (dflt is { } d)
            {
                if (type == AnimatorParameterType.Float && d.ValueKind == JsonValueKind.Number) defaultFloat = d.GetSingle();
                else if (type == AnimatorParameterType.Bool && d.ValueKind is JsonValueKind.True or JsonValueKind.False) defaultBool = d.GetBoolean();
                else throw new InvalidDataException(Where($"parameter '{p.Name}' has a default that is not a {p.Type}."));
            }
            parameters.Add(new AnimatorParameter(p.Name, type, defaultFloat, defaultBool));
        }
        // Conditions find a parameter by the first matching name, so a second one with that name
        // could never be tested. The comparison is ordinal: "Open" and "open" may coexist.
        if (parameters.Select(p => p.Name).Distinct(StringComparer.Ordinal).Count() != parameters.Count)
        {
            throw new InvalidDataException(Where("two parameters have the same name."));
        }

        // Clips are built once and shared, so two states naming the same clip hold the same
        // AnimationClip object. A clip that no state plays is still built and checked.
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        foreach (var (clipName, c) in doc.Clips ?? new())
        {
            if (c == null) throw new InvalidDataException(Where($"clip '{clipName}' is null."));
            clips[clipName] = BuildClip(clipName, c, name, sprites);
        }

        // ToList runs the lazy Entries to its end, so a null state is reported before the names
        // are read. A missing list and an empty one both end in the error below.
        var stateDocs = Entries(doc.States, Where, "\"states\"").ToList();
        if (stateDocs.Count == 0) throw new InvalidDataException(Where("there are no states."));
        // Maps a state's name to its position, for example Closed to 0 and Open to 1. It is filled
        // completely before the transitions are built, so a state may lead to one that is listed
        // after it.
        var stateNames = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < stateDocs.Count; i++)
        {
            var sName = stateDocs[i].Name;
            if (string.IsNullOrEmpty(sName)) throw new InvalidDataException(Where($"state {i + 1} has no name."));
            // The reserved name is refused so that it cannot mean both one particular state and
            // all of them.
            if (sName == AnyState) throw new InvalidDataException(Where($"'{AnyState}' names any state and cannot name a state."));
            if (!stateNames.TryAdd(sName, i)) throw new InvalidDataException(Where($"two states are named '{sName}'."));
        }

        var states = new List<AnimatorState>();
        // Goes through the states in the order used for the name map; skipping or reordering one
        // here would make the transition targets point at the wrong states.
        foreach (var s in stateDocs)
        {
            AnimationClip? clip = null;
            // A state may leave out its clip, but a clip it does name must exist. Speed is 1 when
            // absent, while an explicit 0 is kept.
            if (s.Clip != null && !clips.TryGetValue(s.Clip, out clip)) throw new InvalidDataException(Where($"state '{s.Name}' plays clip '{s.Clip}', which is not in \"clips\"."));
            var transitions = new List<AnimatorTransition>();
            foreach (var t in Entries(s.Transitions, Where, $"the transitions of state '{s.Name}'")) transitions.Add(BuildTransition(t, $"state '{s.Name}'", stateNames, parameters, Where, false));
            states.Add(new AnimatorState(s.Name!, clip, s.Speed ?? 1f, transitions));
        }
        // Built like a state's own transitions, except that the last argument permits
        // "canTransitionToSelf".
        var any = new List<AnimatorTransition>();
        foreach (var t in Entries(doc.AnyState, Where, "\"anyState\"")) any.Add(BuildTransition(t, "any state", stateNames, parameters, Where, true));

        // Without a "defaultState" the first state listed is the default.
        var defaultState = 0;
        if (doc.DefaultState != null && !stateNames.TryGetValue(doc.DefaultState, out defaultState))
        {
            throw new InvalidDataException(Where($"the default state '{doc.DefaultState}' is not a state."));
        }
        return new AnimatorController(name, parameters, states, any, defaultState);
    }

    /// <summary>The entries of a list, refusing a null one by its place: JSON lets any entry be null, the document's shape does not.</summary>
    private static IEnumerable<T> Entries<T>(List<T?>? items, Func<string, string> where, string list) where T : class
    {
        // A missing list counts as an empty one. As an iterator, this checks an entry only when
        // the caller reaches it, so an error appears during the caller's loop and not at the call.
        // Positions in messages count from 1.
        if (items == null) yield break;
        for (var i = 0; i < items.Count; i++)
        {
            yield return items[i] ?? throw new InvalidDataException(where($"entry {i + 1} of {list} is null."));
        }
    }

    /// <summary>The "from" name that stands for any state in documents.</summary>
    public const string AnyState = "*";

    /// <summary>
    /// Builds one transition whose target is an index into the state list. "from" is only wording
    /// for messages; fromAny tells whether the transition belongs to the any-state list.
    /// </summary>
    private static AnimatorTransition BuildTransition(TransitionDocument t, string from, Dictionary<string, int> states,
        List<AnimatorParameter> parameters, Func<string, string> where, bool fromAny)
    {
        if (t.To == null || !states.TryGetValue(t.To, out var target))
        {
            throw new InvalidDataException(where($"a transition from {from} goes to '{t.To}', which is not a state."));
        }
        var conditions = new List<TransitionCondition>();
        foreach (var c in Entries(t.Conditions, where, $"the conditions of the transition from {from} to '{t.To}'"))
        {
            conditions.Add(BuildCondition(c, $"the transition from {from} to '{t.To}'", parameters, where));
        }
        // An exit time alone is enough, and so is a single condition. An exit time of 0 counts as
        // given, because only null means absent.
        if (conditions.Count == 0 && t.ExitTime == null)
        {
            throw new InvalidDataException(where($"the transition from {from} to '{t.To}' has neither conditions nor an exit time, so it would be taken every frame."));
        }
        if (t.CanTransitionToSelf && !fromAny)
        {
            throw new InvalidDataException(where($"\"canTransitionToSelf\" is only for transitions from any state ({from} to '{t.To}')."));
        }
        return new AnimatorTransition(target, conditions, t.ExitTime, t.CanTransitionToSelf);
    }

    /// <summary>
    /// Turns a condition into a parameter index, a mode and a threshold. With parameters open and
    /// speed, {"float": "speed", "greater": 0.5} becomes index 1, Greater, 0.5.
    /// </summary>
    private static TransitionCondition BuildCondition(ConditionDocument c, string place, List<AnimatorParameter> parameters, Func<string, string> where)
    {
        // Returns the parameter's index and insists that its declared type is the one tested, so a
        // mode is never paired with a parameter of another type.
        int Find(string param, AnimatorParameterType type)
        {
            var i = parameters.FindIndex(p => p.Name == param);
            if (i < 0) throw new InvalidDataException(where($"{place} tests '{param}', which is not a parameter."));
            if (parameters[i].Type != type) throw new InvalidDataException(where($"{place} tests '{param}' as a {type.ToString().ToLowerInvariant()}, but it is a {parameters[i].Type.ToString().ToLowerInvariant()}."));
            return i;
        }
        // Counts the kinds named: none leaves nothing to test, and two would need two conditions.
        // After this check exactly one is non-null, which is why Trigger can be used without a
        // test at the end.
        var kinds = (c.Bool != null ? 1 : 0) + (c.Float != null ? 1 : 0) + (c.Trigger != null ? 1 : 0);
        if (kinds != 1) throw new InvalidDataException(where($"a condition of {place} must name exactly one of \"bool\", \"float\" or \"trigger\"."));
        if (c.Bool != null)
        {
            // "equals" has no default: it must be written out, since true and false select
            // different modes.
            if (c.IsEqualTo == null) throw new InvalidDataException(where($"the bool condition on '{c.Bool}' of {place} needs \"equals\": true or false."));
            return new TransitionCondition(Find(c.Bool, AnimatorParameterType.Bool), c.IsEqualTo.Value ? ConditionMode.IsTrue : ConditionMode.IsFalse);
        }
        if (c.Float != null)
        {
            // The two null tests are equal when both bounds are given or both are missing, and
            // either case is an error. A range such as 0.2 to 0.8 takes two conditions in the same
            // transition.
            if ((c.Greater == null) == (c.Less == null)) throw new InvalidDataException(where($"the float condition on '{c.Float}' of {place} needs one of \"greater\" or \"less\"."));
            var i = Find(c.Float, AnimatorParameterType.Float);
            return c.Greater != null ? new TransitionCondition(i, ConditionMode.Greater, c.Greater.Value) : new TransitionCondition(i, ConditionMode.Less, c.Less!.Value);
        }
        return new TransitionCondition(Find(c.Trigger!, AnimatorParameterType.Trigger), ConditionMode.Trigger);
    }

    /// <summary>
    /// Builds one clip from its sprite frames, property curves and events, each of which may be
    /// absent. The local Where adds the clip's name to messages.
    /// </summary>
    private static AnimationClip BuildClip(string clipName, ClipDocument c, string name, Func<string, Sprite?>? sprites)
    {
        string Where(string place) => $"{name}: clip '{clipName}': {place}";
        var frames = new List<Sprite>();
        if (c.Frames is { Count: > 0 })
        {
            // The negated pattern also catches a missing frame rate. Clips without frames skip
            // this check and get a rate of 0 if none is given.
            if (c.FrameRate is not > 0f) throw new InvalidDataException(Where("sprite frames need a positive \"frameRate\"."));
            if (sprites == null) throw new InvalidDataException(Where("it has sprite frames, but no sprites were given to the loader."));
            foreach (var f in Entries(c.Frames, Where, "\"frames\""))
            {
                // The resolver answers null for an unknown sprite, which is turned into an error
                // here so that the frame list holds no gaps.
                frames.Add(sprites(f) ?? throw new InvalidDataException(Where($"there is no sprite '{f}'.")));
            }
        }
        var curves = new List<PropertyCurve>();
        foreach (var cv in Entries(c.Curves, Where, "\"curves\""))
        {
            var (type, property) = Property(cv.Component, cv.Property, Where);
            // PropertyCurve throws ArgumentException for an empty key list; checking first gives a
            // message that names the clip and the property.
            if (cv.Keys == null || cv.Keys.Count == 0) throw new InvalidDataException(Where($"the curve of {cv.Component}.{cv.Property} has no keys."));
            var keys = new List<Keyframe>();
            foreach (var k in Entries(cv.Keys, Where, $"the keys of {cv.Component}.{cv.Property}"))
            {
                if (k.Length != 2) throw new InvalidDataException(Where($"a key of {cv.Component}.{cv.Property} must be [time, value]."));
                // Evaluate walks the keys in order and relies on this. Equal times are allowed and
                // make a jump: with keys [1, 0] and [1, 5], the value is 0 at time 1 and 5 just
                // after, if no earlier key precedes them.
                if (keys.Count > 0 && k[0] < keys[^1].Time) throw new InvalidDataException(Where($"the keys of {cv.Component}.{cv.Property} are not in time order."));
                keys.Add(new Keyframe(k[0], k[1]));
            }
            // Active and Enabled are stepped even when "linear" is written. They are switched at
            // 0.5, so a straight line from 0 at 0 s to 1 at 1 s would switch them halfway, at 0.5
            // s, instead of at the key.
            var stepped = cv.Interpolation switch
            {
                null or "linear" => property is AnimatedProperty.Active or AnimatedProperty.Enabled,
                "constant" => true,
                _ => throw new InvalidDataException(Where($"interpolation '{cv.Interpolation}' is neither linear nor constant.")),
            };
            curves.Add(new PropertyCurve(cv.Path ?? "", type, property, keys, stepped));
        }
        var events = new List<AnimationEvent>();
        foreach (var e in Entries(c.Events, Where, "\"events\""))
        {
            if (string.IsNullOrEmpty(e.Operation)) throw new InvalidDataException(Where("an event names no operation."));
            // An event passes one argument or none. With at most one field set, the order of the
            // tests below does not affect the result.
            var args = (e.Int != null ? 1 : 0) + (e.Float != null ? 1 : 0) + (e.String != null ? 1 : 0);
            if (args > 1) throw new InvalidDataException(Where($"event '{e.Operation}' passes more than one argument."));
            var ev = e.Int != null ? new AnimationEvent(e.Time, e.Operation, ActionArgument.Int, e.Int.Value)
                : e.Float != null ? new AnimationEvent(e.Time, e.Operation, ActionArgument.Float, e.Float.Value)
                : e.String != null ? new AnimationEvent(e.Time, e.Operation, ActionArgument.String, e.String)
                : new AnimationEvent(e.Time, e.Operation);
            events.Add(ev);
        }
        // Events, unlike keys, may be written in any order and are put in time order here.
        events.Sort((a, b) => a.Time.CompareTo(b.Time));
        if (c.Length is < 0f) throw new InvalidDataException(Where("the length is negative."));
        // A missing length is passed on as null, which the check above lets through; a missing
        // sprite path becomes "", the animated object itself.
        return new AnimationClip(clipName, c.Loop, c.FrameRate ?? 0f, frames, c.SpritePath ?? "", curves, events, c.Length);
    }

    /// <summary>
    /// Maps a component and property name to the component type to look up and the property to set.
    /// It tries the fixed pairs first, then collider switches, then tinted components. A new
    /// property also needs a case in ClipBinding.Set, or its curve has no effect.
    /// </summary>
    private static (Type? Component, AnimatedProperty Property) Property(string? component, string? property, Func<string, string> where)
    {
        // Transform and GameObject pairs carry a null type because ClipBinding reaches them
        // through the object itself, without a component lookup.
        var result = (component, property) switch
        {
            ("Transform", "LocalPosition.x") => (null, AnimatedProperty.LocalPositionX),
            ("Transform", "LocalPosition.y") => (null, AnimatedProperty.LocalPositionY),
            ("Transform", "LocalScale.x") => (null, AnimatedProperty.LocalScaleX),
            ("Transform", "LocalScale.y") => (null, AnimatedProperty.LocalScaleY),
            ("Transform", "LocalScale.z") => (null, AnimatedProperty.LocalScaleZ),
            ("Transform", "LocalRotation") => (null, AnimatedProperty.LocalRotation),
            ("GameObject", "Active") => (null, AnimatedProperty.Active),
            ("RectTransform", "AnchoredPosition.x") => (typeof(RectTransform), AnimatedProperty.AnchoredPositionX),
            ("RectTransform", "AnchoredPosition.y") => (typeof(RectTransform), AnimatedProperty.AnchoredPositionY),
            ("RectTransform", "SizeDelta.x") => (typeof(RectTransform), AnimatedProperty.SizeDeltaX),
            ("RectTransform", "SizeDelta.y") => (typeof(RectTransform), AnimatedProperty.SizeDeltaY),
            ("Image", "FillAmount") => (typeof(Image), AnimatedProperty.FillAmount),
            _ => ((Type?)null, (AnimatedProperty)(-1)),
        };
        // The fallback value -1 lies outside the enum, whose members start at 0, so a negative
        // value means that no fixed pair matched.
        if ((int)result.Item2 >= 0) return result;
        // A door's clips switch its solid collider off while it stands open.
        var collider = component switch
        {
            "BoxCollider" => typeof(Physics.BoxCollider),
            "CircleCollider" => typeof(Physics.CircleCollider),
            _ => null,
        };
        if (collider != null && property == "Enabled") return (collider, AnimatedProperty.Enabled);
        // ClipBinding writes colours through ITinted, so a type added here must implement it for
        // its colour curves to act. Image is also in the fixed pairs above, for its fill amount
        // only.
        var tinted = component switch
        {
            "SpriteRenderer" => typeof(SpriteRenderer),
            "TextMesh" => typeof(TextMesh),
            "Image" => typeof(Image),
            "TextField" => typeof(TextField),
            _ => null,
        };
        if (tinted != null)
        {
            AnimatedProperty? p = property switch
            {
                "Color.r" => AnimatedProperty.ColorR,
                "Color.g" => AnimatedProperty.ColorG,
                "Color.b" => AnimatedProperty.ColorB,
                "Color.a" => AnimatedProperty.ColorA,
                "Enabled" => AnimatedProperty.Enabled,
                _ => null,
            };
            // A known component with an unknown property, such as TextMesh with "FillAmount",
            // falls through to the error below.
            if (p != null) return (tinted, p.Value);
        }
        throw new InvalidDataException(where($"{component}.{property} is not a property animations can change (see content/README.md)."));
    }

    // The document's shape.

    private sealed class ControllerDocument
    {
        /// <summary>
        /// Lists and their entries are nullable throughout these classes because JSON can leave out
        /// a list or put null in it; Entries handles both.
        /// </summary>
        public List<ParameterDocument?>? Parameters { get; set; }
        public string? DefaultState { get; set; }
        public List<StateDocument?>? States { get; set; }
        public List<TransitionDocument?>? AnyState { get; set; }
        public Dictionary<string, ClipDocument?>? Clips { get; set; }
    }

    private sealed class ParameterDocument
    {
        public string? Name { get; set; }
        public string? Type { get; set; }
        /// <summary>
        /// Kept as a raw element because its expected type depends on "type", which may come later
        /// in the JSON.
        /// </summary>
        public JsonElement? Default { get; set; }
    }

    private sealed class StateDocument
    {
        public string? Name { get; set; }
        public string? Clip { get; set; }
        public float? Speed { get; set; }
        public List<TransitionDocument?>? Transitions { get; set; }
    }

    private sealed class TransitionDocument
    {
        public string? To { get; set; }
        public List<ConditionDocument?>? Conditions { get; set; }
        /// <summary>
        /// Null means no exit time, which differs from 0.
        /// </summary>
        public float? ExitTime { get; set; }
        public bool CanTransitionToSelf { get; set; }
    }

    private sealed class ConditionDocument
    {
        public string? Bool { get; set; }
        /// <summary>
        /// Overrides the camel-case policy, under which the field would be called "isEqualTo".
        /// </summary>
        [JsonPropertyName("equals")]
        public bool? IsEqualTo { get; set; }
        public string? Float { get; set; }
        public float? Greater { get; set; }
        public float? Less { get; set; }
        public string? Trigger { get; set; }
    }

    private sealed class ClipDocument
    {
        public bool Loop { get; set; }
        /// <summary>
        /// Nullable so that a clip without a stated length can be told from one with length 0.
        /// </summary>
        public float? Length { get; set; }
        public float? FrameRate { get; set; }
        public List<string?>? Frames { get; set; }
        public string? SpritePath { get; set; }
        public List<CurveDocument?>? Curves { get; set; }
        public List<EventDocument?>? Events { get; set; }
    }

    private sealed class CurveDocument
    {
        public string? Path { get; set; }
        public string? Component { get; set; }
        public string? Property { get; set; }
        /// <summary>
        /// Each key is a two-number array, time in seconds and then value: [0.5, 1] sets 1 at half
        /// a second. The length of the array is checked in BuildClip.
        /// </summary>
        public List<float[]?>? Keys { get; set; }
        public string? Interpolation { get; set; }
    }

    private sealed class EventDocument
    {
        public float Time { get; set; }
        public string? Operation { get; set; }
        /// <summary>
        /// Nullable so that an argument of 0 still counts as given and an absent one does not.
        /// </summary>
        public int? Int { get; set; }
        public float? Float { get; set; }
        public string? String { get; set; }
    }
}
