/*
 * Holds one JSON text that describes the busker as a graph of nodes and transitions, with the
 * drums in a separate layer that has its own graph. The public constants name the two parameters
 * that drive it, and the private ones name the classes its nodes use. All of them are inserted
 * into the text once, when the class is initialised, so the text stays the same afterwards.
 */
namespace Game.Content.GuitarDemo;

/// <summary>
/// The busker's behaviour, as clip JSON. Body layer: from "idle", any state (the stroke included) answers the "strum"
/// trigger by entering the "Strum" group again, whose stroke lasts 0.15 s before its end marker lets the group go back
/// to idle. Drum layer: "quiet" and "groove", switched by the "beat" flag.
/// </summary>
public static class BuskerClip
{
    /// <summary>
    /// Inserted both where the parameter is declared and in the condition of transition 12, so the
    /// two cannot drift apart.
    /// </summary>
    public const string StrumTrigger = "strum";
    /// <summary>
    /// Both drum transitions test this one flag, "groove" on true and "quiet" on anything else; it
    /// is declared false, so the drums start quiet.
    /// </summary>
    public const string BeatFlag = "beat";

    /// <summary>
    /// These class names are plain text to the compiler: renaming or moving a state class means
    /// changing its string here too.
    /// </summary>
    private const string State = "Game.Content.GuitarDemo.BuskerState";
    private const string Strum = "Game.Content.GuitarDemo.StrumState";
    private const string Drum = "Game.Content.GuitarDemo.DrumState";

    /// <summary>
    /// With the doubled dollar sign, single braces are JSON and double braces insert a constant.
    /// Transitions link nodes by id, so renumbering a node means changing each fromId and toId that
    /// points to it. The drum layer reuses ids 1 to 3 and 10 to 12 from the body.
    /// </summary>
    public static readonly string Json = $$"""
        {"version":2,
         "root":{"id":0,"name":"body","type":4,"pos":"0,0","nodes":[
           {"id":1,"name":"enter","type":0,"pos":"0,0"},
           {"id":2,"name":"idle","class":"{{State}}","type":3,"pos":"200,0","tags":"calm","params":[{"name":"animation","value":"idle"}]},
           {"id":3,"name":"Strum","type":4,"pos":"400,0","tags":"playing","nodes":[
             {"id":31,"name":"in","type":0,"pos":"0,0"},
             {"id":32,"name":"stroke","class":"{{Strum}}","type":3,"pos":"200,0","tags":"playing,loud"},
             {"id":33,"name":"out","type":1,"pos":"400,0"}],
            "transitions":[
             {"id":310,"name":"hit","fromId":31,"toId":32,"conditions":[]},
             {"id":311,"name":"let ring","fromId":32,"toId":33,"conditions":[{"space":"State","name":"","logic":"Greater","value":"0.15"}]}]},
           {"id":4,"name":"anywhere","type":2,"pos":"0,200"}],
          "transitions":[
           {"id":10,"name":"start","fromId":1,"toId":2,"conditions":[]},
           {"id":11,"name":"rest","fromId":3,"toId":2,"conditions":[{"space":"From","name":"ended","logic":"Equal","value":"true"}]},
           {"id":12,"name":"strum","fromId":4,"toId":3,"conditions":[{"space":"Public","name":"{{StrumTrigger}}","logic":"Equal","value":"true"}]}]},
         "layers":[
          {"id":0,"name":"drums","type":4,"pos":"0,0","nodes":[
            {"id":1,"name":"enter","type":0,"pos":"0,0"},
            {"id":2,"name":"quiet","class":"{{Drum}}","type":3,"pos":"200,0","params":[{"name":"drums","value":"0"}]},
            {"id":3,"name":"groove","class":"{{Drum}}","type":3,"pos":"400,0","tags":"drums","params":[{"name":"drums","value":"1"}]}],
           "transitions":[
            {"id":10,"name":"start","fromId":1,"toId":2,"conditions":[]},
            {"id":11,"name":"count in","fromId":2,"toId":3,"conditions":[{"space":"Public","name":"{{BeatFlag}}","logic":"Equal","value":"true"}]},
            {"id":12,"name":"stop","fromId":3,"toId":2,"conditions":[{"space":"Public","name":"{{BeatFlag}}","logic":"!Equal","value":"true"}]}]}],
         "publicParams":[
          {"id":1,"name":"{{StrumTrigger}}","type":4,"value":"false"},
          {"id":2,"name":"{{BeatFlag}}","type":2,"value":"false"}]}
        """;
}
