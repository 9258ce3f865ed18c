/*
 * Writes a character's state machine as JSON text. Text lists the nodes with their outgoing
 * transitions beside them, then moves those transitions into one list on the root group, adds the
 * public parameters and serializes the tree; Build wraps the result in a new clip record. Node,
 * Anim, Param and the condition helpers each make one kind of JSON object. Links go by numeric id
 * while parameters and animations go by name, so a mistyped one is not caught by the compiler.
 */
using System.Text.Json.Nodes;
using Morik.StateMachine.Core.Data;

namespace Game.Content.Humanoid;

/// <summary>
/// The behaviour clip of a player's character: standing, walking and running, both jumps, the fall and its landing,
/// the crouch, the slide, timed motions, mining, crafting, swimming and the flat fall, with the public values the body
/// and the root write ("Speed", "crouch", "motion", "mining", "crafting", "swim", "slopeSlide", "Jump", "Slide",
/// "flatFall", "football_kick"). Its animation names are states of the built-in humanoid's controller. Built as clip
/// text and read through the state machine's own reader, as a clip file would be.
/// </summary>
public static class CharacterBehaviourClip
{
    /// <summary>The clip's name in the content and in log lines.</summary>
    public const string Name = "character";

    /// <summary>
    /// These are state names, kept apart from animation names and parameters even where the words
    /// match: the state "jump" plays "jump-run", and "slide" is a state while "Slide" is a trigger.
    /// </summary>
    public const string Idle = "idle";
    public const string Move = "move";
    public const string RunJump = "jump";
    public const string StandJump = "standing jump";
    public const string Fall = "fall";
    public const string Land = "land";
    public const string Crouch = "crouch";
    public const string Slide = "slide";
    public const string Motion = "motion";
    public const string Mine = "mine";
    public const string Craft = "craft";
    public const string Swim = "swim";
    public const string FlatFall = "flat fall";
    public const string Kick = "kick";
    public const string SlideKick = "slide kick";

    /// <summary>The gap to the ground beyond which a walk that lost its footing becomes a fall, metres.</summary>
    public const float FallGap = 0.3f;

    /// <summary>
    /// Put before each class name given to Node, so the state classes have to stay under this
    /// prefix.
    /// </summary>
    private const string States = "Game.Character.Body.States.";

    /// <summary>A new clip record holding the text; each character's director builds its own runtime from it.</summary>
    public static StateMachineClip Build() => new() { name = Name, data = Text() };

    /// <summary>The clip text.</summary>
    public static string Text()
    {
        // Each tuple is a transition's id, its target node's id and its conditions: (2, 11, ...)
        // under node 10 is transition 2, from idle to move. Renumbering a node means changing each
        // tuple that targets it. Transition ids must differ across the whole clip, since they end
        // up in one list. Timed states offer an early way to move and a later one to idle: land
        // goes to move past 0.25 if CanMove holds, otherwise to idle past 0.5. A fast kick meets
        // the conditions of both 48 and 49, so the narrower slide kick is listed first.
        var nodes = new JsonArray
        {
            Node(1, "start", NodeType.Start, null, null, (1, 10, [])),
            Node(10, Idle, NodeType.State, "Idle_ChState", new() { ["startAction"] = "DirToCamOff,FootIKOn,CrouchOn" },
                (2, 11, [To("CanMove", "Equal", "true")]),
                (3, 16, [Public("crouch", "Equal", "true")]),
                (4, 13, [Public("Jump", "Equal", "true")]),
                (5, 14, [To("Distance", "Greater", Gap)]),
                (6, 18, [Public("motion", "Equal", "true")]),
                (7, 19, [Public("mining", "Equal", "true")]),
                (8, 20, [Public("crafting", "Equal", "true")]),
                (9, 21, [Public("swim", "Equal", "true")]),
                (30, 22, [Public("flatFall", "Equal", "true")]),
                (31, 23, [Public("football_kick", "Equal", "true")])),
            Node(11, Move, NodeType.State, "Move_ChState", Anim("moving", 0.2f, "DirToCamOff,FootIKOn,CrouchOn"),
                (40, 10, [From("CanMove", "Equal", "false")]),
                (41, 16, [Public("crouch", "Equal", "true")]),
                (42, 12, [Public("Jump", "Equal", "true")]),
                (43, 17, [Public("Slide", "Equal", "true")]),
                (44, 17, [Public("slopeSlide", "Equal", "true")]),
                (45, 14, [To("Distance", "Greater", Gap)]),
                (46, 21, [Public("swim", "Equal", "true")]),
                (47, 22, [Public("flatFall", "Equal", "true")]),
                (48, 24, [Public("football_kick", "Equal", "true"), Public("Speed", "Greater", SlideSpeed)]),
                (49, 23, [Public("football_kick", "Equal", "true")])),
            Node(12, RunJump, NodeType.State, "Anim_ChState", Anim("jump-run", 0.08f, "CrouchOff,FootIKOff", "CrouchOn,FootIKOn"),
                (50, 14, [StateTime("Greater", "0.35")]),
                (51, 21, [Public("swim", "Equal", "true")])),
            Node(13, StandJump, NodeType.State, "Anim_ChState", Anim("jump-idle", 0.08f, "CrouchOff,FootIKOff", "CrouchOn,FootIKOn"),
                (55, 14, [StateTime("Greater", "0.35")]),
                (56, 21, [Public("swim", "Equal", "true")])),
            Node(14, Fall, NodeType.State, "Fall_ChState", Anim("FallingIdle", 0.25f, "CrouchOff,FootIKOff", "CrouchOn,FootIKOn"),
                (60, 15, [From("Distance", "Less", "0.05")]),
                (61, 21, [Public("swim", "Equal", "true")])),
            Node(15, Land, NodeType.State, "Anim_ChState", Anim("FallingToLand", 0.05f, "DirToCamOff"),
                (65, 11, [StateTime("Greater", "0.25"), To("CanMove", "Equal", "true")]),
                (66, 10, [StateTime("Greater", "0.5")])),
            Node(16, Crouch, NodeType.State, "Move_ChState", Anim("moving", 0.25f, "DirToCamOff,FootIKOn"),
                (70, 10, [Public("crouch", "Equal", "false")]),
                (71, 12, [Public("Jump", "Equal", "true")]),
                (72, 14, [To("Distance", "Greater", Gap)])),
            Node(17, Slide, NodeType.State, "Anim_ChState", Anim("slide-run", 0.1f, "CrouchOff,DirToDeltaMove", "CrouchOn"),
                (75, 11, [StateTime("Greater", "0.8"), Public("slopeSlide", "Equal", "false")]),
                (76, 14, [To("Distance", "Greater", Gap)])),
            Node(18, Motion, NodeType.State, "Motion_ChState", new() { ["startAction"] = "DirToCamOff" },
                (80, 10, [Public("motion", "Equal", "false")])),
            Node(19, Mine, NodeType.State, "Mine_ChState", new() { ["startAction"] = "CrouchOff" },
                (85, 10, [Public("mining", "Equal", "false")])),
            Node(20, Craft, NodeType.State, "Craft_ChState", new() { ["startAction"] = "CrouchOff" },
                (90, 10, [Public("crafting", "Equal", "false")])),
            Node(21, Swim, NodeType.State, "Anim_ChState", Anim("swim-idle", 0.3f, "CrouchOff,FootIKOff", "CrouchOn,FootIKOn"),
                (95, 10, [Public("swim", "Equal", "false")])),
            // As long as the seat-and-fall module's fall (1.8 s): the module tips the body only while this state holds.
            Node(22, FlatFall, NodeType.State, "Anim_ChState", Anim("FallingIdle", 0.1f, "CrouchOff,FootIKOff", "CrouchOn,FootIKOn"),
                (99, 15, [StateTime("Greater", "1.8")])),
            Node(23, Kick, NodeType.State, "Anim_ChState", Anim("kick", 0.08f, "DirToCamOff"),
                (100, 11, [StateTime("Greater", "0.7"), To("CanMove", "Equal", "true")]),
                (101, 10, [StateTime("Greater", "0.8")]),
                (102, 14, [To("Distance", "Greater", Gap)])),
            Node(24, SlideKick, NodeType.State, "Anim_ChState", Anim("slide-kick", 0.06f, "CrouchOff,DirToCamOff", "CrouchOn"),
                (105, 11, [StateTime("Greater", "0.85"), To("CanMove", "Equal", "true")]),
                (106, 10, [StateTime("Greater", "0.9")])),
        };
        // A group holds the transitions between its children.
        var transitions = new JsonArray();
        // Node keeps the transitions inside the node for easy reading above; here they are lifted
        // out, and no node keeps a "transitions" entry of its own.
        foreach (var node in nodes)
        {
            var own = (JsonArray)node!["transitions"]!;
            node.AsObject().Remove("transitions");
            // Walks a copy, because removing from the array while enumerating it would throw.
            foreach (var t in own.ToArray())
            {
                // A JSON node can have only one parent, so it must leave its old array before Add
                // accepts it.
                own.Remove(t);
                transitions.Add(t);
            }
        }
        // The single top group takes id 0, which no node above uses.
        var root = new JsonObject
        {
            ["id"] = 0,
            ["name"] = "Base",
            ["type"] = (int)NodeType.Group,
            ["pos"] = "0,0",
            ["nodes"] = nodes,
            ["transitions"] = transitions,
        };
        // Each name a Public condition reads is declared here with the same spelling and case. The
        // ids are a sequence of their own, unrelated to node ids. Bools have transitions for both
        // values, such as crouch into and out of the crouch, while the triggers are only tested
        // for true.
        var parameters = new JsonArray
        {
            Param(1, "Speed", ParamType.Float, "0"),
            Param(2, "crouch", ParamType.Bool, "false"),
            Param(3, "motion", ParamType.Bool, "false"),
            Param(4, "mining", ParamType.Bool, "false"),
            Param(5, "crafting", ParamType.Bool, "false"),
            Param(6, "swim", ParamType.Bool, "false"),
            Param(7, "slopeSlide", ParamType.Bool, "false"),
            Param(8, "Jump", ParamType.Trigger, "false"),
            Param(9, "Slide", ParamType.Trigger, "false"),
            Param(10, "flatFall", ParamType.Trigger, "false"),
            Param(11, "football_kick", ParamType.Trigger, "false"),
        };
        return new JsonObject { ["version"] = 3, ["root"] = root, ["publicParams"] = parameters }.ToJsonString();
    }

    /// <summary>
    /// Invariant culture keeps the decimal point: under a comma culture 0.3 would otherwise be
    /// written as "0,3" into the clip text.
    /// </summary>
    private static readonly string Gap = FallGap.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Taken from the football module's own constant, so the speed that separates a slide kick from
    /// a plain one is kept in one place.
    /// </summary>
    private static readonly string SlideSpeed = Game.Character.Modules.FootballBehaviour.SlideKickSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The settings of a state that plays a clip. The exit actions switch back on what the start
    /// ones switched off, as in the jumps' "CrouchOff,FootIKOff" and "CrouchOn,FootIKOn". Mine and
    /// craft have no exit action and rely on idle, their only target, to turn the crouch on again.
    /// </summary>
    private static JsonObject Anim(string clip, float fade, string start, string exit = "") => new()
    {
        ["AnimName"] = clip,
        ["FadeTime"] = fade,
        ["startAction"] = start,
        ["exitAction"] = exit,
    };

    /// <summary>
    /// Makes one node with its transitions still attached; Text takes them off again. A null class
    /// or state leaves that entry out, as for the start node. The position is spread by id, so node
    /// 12 lies at "120,0".
    /// </summary>
    private static JsonObject Node(int id, string name, NodeType type, string? cls, JsonObject? state,
        params (int Id, int To, JsonObject[] Conditions)[] transitions)
    {
        var json = new JsonObject { ["id"] = id, ["name"] = name, ["type"] = (int)type, ["pos"] = $"{id * 10},0" };
        if (cls is not null)
        {
            json["class"] = States + cls;
        }
        if (state is not null)
        {
            // Stored as a string holding JSON, not as a nested object, so quotes inside it are
            // escaped and a reader has to parse it a second time.
            json["state"] = state.ToJsonString();
        }
        var list = new JsonArray();
        foreach (var (tid, to, conditions) in transitions)
        {
            // Named by the target's id, as the target's name is not known here: "idle to 11". The
            // condition objects are made fresh for each transition, because one instance could not
            // sit in two arrays.
            list.Add(new JsonObject
            {
                ["id"] = tid,
                ["name"] = name + " to " + to,
                ["fromId"] = id,
                ["toId"] = to,
                ["conditions"] = new JsonArray([.. conditions]),
            });
        }
        json["transitions"] = list;
        return json;
    }

    private static JsonObject Public(string name, string logic, string value) => Condition("Public", name, logic, value);

    /// <summary>
    /// From and To follow the state that owns the value. CanMove is read with To on the way into
    /// move and with From on the way out; Distance is used the same way around fall.
    /// </summary>
    private static JsonObject From(string name, string logic, string value) => Condition("From", name, logic, value);

    private static JsonObject To(string name, string logic, string value) => Condition("To", name, logic, value);

    /// <summary>
    /// Compares the time in the state, with the limit given as text: "1.8" holds the flat fall for
    /// as long as the module's 1.8 s.
    /// </summary>
    private static JsonObject StateTime(string logic, string value) => Condition("State", "time", logic, value);

    /// <summary>
    /// The value is text whatever the parameter's type, so numbers must come in with a decimal
    /// point.
    /// </summary>
    private static JsonObject Condition(string space, string name, string logic, string value) =>
        new() { ["space"] = space, ["name"] = name, ["logic"] = logic, ["value"] = value };

    private static JsonObject Param(int id, string name, ParamType type, string value) =>
        new() { ["id"] = id, ["name"] = name, ["type"] = (int)type, ["value"] = value };
}
