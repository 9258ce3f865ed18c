/*
 * Drives a crowd of state machines, all created from one JSON clip, with scripted inputs. Setup
 * creates and starts the machines, keeps each one's public parameters in an array and runs 2000
 * frames ahead of the measurement. Frame writes the inputs by array index and then calls the two
 * update steps of each machine. Inputs depend only on the frame counter and the character's index,
 * so runs repeat exactly.
 */
using BenchmarkDotNet.Attributes;
using Morik.StateMachine.Core.Runtime;

namespace Game.Bench;

/// <summary>
/// One frame of 200 characters' behaviour machines: two layers, groups with start and end markers, an any-state
/// transition with an exception, a trigger and flags and speeds that change as a crowd's would. Goal: well under
/// 0.1 ms a frame and nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class StateMachineTickBench
{
    public const int Characters = 200;

    /// <summary>
    /// Node and transition ids repeat between the body and the upper layer, so an id only has
    /// meaning inside its own tree. A jump takes transition 11 from Ground to Air, passes through
    /// jump, fall and out, and returns by transition 12 once the group reports "ended". The
    /// any-state node excepts 3 and 4, so swim cannot cut into Air or re-enter itself. Frame relies
    /// on the order of publicParams: add new ones at the end, or its indices point at the wrong
    /// values.
    /// </summary>
    private const string Clip = """
        {"version":2,
         "root":{"id":0,"name":"body","type":4,"pos":"0,0","nodes":[
           {"id":1,"name":"enter","type":0,"pos":"0,0"},
           {"id":2,"name":"Ground","type":4,"pos":"0,0","tags":"grounded","nodes":[
             {"id":21,"name":"in","type":0,"pos":"0,0"},
             {"id":22,"name":"idle","type":3,"pos":"0,0"},
             {"id":23,"name":"moving","type":3,"pos":"0,0","tags":"moving"},
             {"id":24,"name":"crouch","type":3,"pos":"0,0"}],
            "transitions":[
             {"id":210,"fromId":21,"toId":22,"conditions":[]},
             {"id":211,"fromId":22,"toId":23,"conditions":[{"space":"Public","name":"Speed","logic":"Greater","value":"0.1"}]},
             {"id":212,"fromId":23,"toId":22,"conditions":[{"space":"Public","name":"Speed","logic":"Less","value":"0.1"}]},
             {"id":213,"fromId":22,"toId":24,"conditions":[{"space":"Public","name":"crouch","logic":"Equal","value":"true"}]},
             {"id":214,"fromId":24,"toId":22,"conditions":[{"space":"Public","name":"crouch","logic":"!Equal","value":"true"}]}]},
           {"id":3,"name":"Air","type":4,"pos":"0,0","nodes":[
             {"id":31,"name":"in","type":0,"pos":"0,0"},
             {"id":32,"name":"jump","type":3,"pos":"0,0"},
             {"id":33,"name":"fall","type":3,"pos":"0,0"},
             {"id":34,"name":"out","type":1,"pos":"0,0"}],
            "transitions":[
             {"id":310,"fromId":31,"toId":32,"conditions":[]},
             {"id":311,"fromId":32,"toId":33,"conditions":[{"space":"State","name":"","logic":"Greater","value":"0.3"}]},
             {"id":312,"fromId":33,"toId":34,"conditions":[{"space":"Public","name":"landed","logic":"Equal","value":"true"},{"or":true,"space":"State","name":"","logic":"Greater","value":"2"}]}]},
           {"id":4,"name":"swim","type":3,"pos":"0,0"},
           {"id":5,"name":"any","type":2,"pos":"0,0","except":[3,4]}],
          "transitions":[
           {"id":10,"fromId":1,"toId":2,"conditions":[]},
           {"id":11,"fromId":2,"toId":3,"conditions":[{"space":"Public","name":"Jump","logic":"Equal","value":"true"}]},
           {"id":12,"fromId":3,"toId":2,"conditions":[{"space":"From","name":"ended","logic":"Equal","value":"true"}]},
           {"id":13,"fromId":4,"toId":2,"conditions":[{"space":"Public","name":"swim","logic":"Equal","value":"false"}]},
           {"id":14,"fromId":5,"toId":4,"conditions":[{"space":"Public","name":"swim","logic":"Equal","value":"true"}]}]},
         "layers":[{"id":0,"name":"upper","type":4,"pos":"0,0","nodes":[
           {"id":1,"name":"enter","type":0,"pos":"0,0"},
           {"id":2,"name":"empty","type":3,"pos":"0,0"},
           {"id":3,"name":"wave","type":3,"pos":"0,0","tags":"busy"}],
          "transitions":[
           {"id":10,"fromId":1,"toId":2,"conditions":[]},
           {"id":11,"fromId":2,"toId":3,"conditions":[{"space":"Public","name":"wave","logic":"Equal","value":"true"}]},
           {"id":12,"fromId":3,"toId":3,"conditions":[{"space":"Public","name":"wave","logic":"Equal","value":"true"}]},
           {"id":13,"fromId":3,"toId":2,"conditions":[{"space":"State","name":"","logic":"Greater","value":"0.5"}]}]}],
         "publicParams":[
          {"id":1,"name":"Speed","type":0,"value":"0"},
          {"id":2,"name":"crouch","type":2,"value":"false"},
          {"id":3,"name":"Jump","type":4,"value":"false"},
          {"id":4,"name":"landed","type":2,"value":"false"},
          {"id":5,"name":"swim","type":2,"value":"false"},
          {"id":6,"name":"wave","type":4,"value":"false"}]}
        """;

    private readonly StateMachineRuntime[] machines = new StateMachineRuntime[Characters];
    /// <summary>
    /// Indexed by character, then by place in the clip's publicParams: 0 Speed, 1 crouch, 2 Jump, 3
    /// landed, 4 swim, 5 wave. The ids in the clip are one higher.
    /// </summary>
    private readonly GlobalParam[][] parameters = new GlobalParam[Characters][];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Characters; i++)
        {
            // A refused clip stops the run here, before a frame is timed.
            machines[i] = StateMachineRuntime.Create(Clip, null, "crowd") ?? throw new InvalidOperationException("the crowd clip was refused");
            parameters[i] = machines[i].publicParams.ToArray();
            machines[i].Start();
        }
        // Past the first entries, so every list has reached its size.
        for (var i = 0; i < 2000; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public void Frame()
    {
        frame++;
        for (var i = 0; i < Characters; i++)
        {
            var p = parameters[i];
            // Shifts each character 7 frames from the one before, so the crowd does not switch
            // state in step. The input cycles below last 120, 400, 90, 600 and 75 frames, and the
            // whole pattern repeats after 3600; the warm-up covers even the longest single cycle
            // three times.
            var t = frame + (i * 7);
            // The values 1 and 0 lie on either side of the clip's 0.1 threshold, so idle and
            // moving swap every 60 frames.
            p[0].floatValue = t % 120 < 60 ? 1f : 0f;
            p[1].boolValue = t % 400 > 340;
            // Only raised here, never set back to false, unlike the flags, which are written every
            // frame.
            if (t % 90 == 0)
            {
                p[2].boolValue = true;
            }
            // Shares the 90-frame cycle of Jump: false when the jump is raised at remainder 0,
            // true from 51 to 89, so a landing comes well after the take-off.
            p[3].boolValue = t % 90 > 50;
            p[4].boolValue = t % 600 > 520;
            if (t % 75 == 0)
            {
                p[5].boolValue = true;
            }
            machines[i].UpdateSimulate(1f / 60f);
            machines[i].LateUpdateSimulate(1f / 60f);
        }
    }
}
