/*
 * Assembles the owl's template from blobs and nodes and gives it an animator controller built in
 * code. Template works from the outside in, through model, sit, aim and eyes, and stores in OwlPet
 * the pivots that the pet's code drives. Controller makes clips that find their bones by name, so
 * WingL, WingR and Tail must be spelled alike in both methods. The clip helpers are borrowed from
 * ParrotModel, so a change there reaches the owl too.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Game.Pets;

namespace Game.Content.Pets;

/// <summary>
/// The owl's template: a round tawny bird about 27 cm tall with ear tufts, a pale facial disc, big orange eyes under
/// feathered lids, a small hooked beak and folded barred wings. The body, head, lids, pupils and lower beak are the
/// owl's own pivots, moved by its code; the clips move only the wings and the tail. Three "z" letters wait, unseen,
/// for it to fall asleep. Main thread.
/// </summary>
public static class OwlModel
{
    public const string TemplatePath = "Pets/owl";

    /// <summary>
    /// Sets the length of the pet's z array, and with it the node names z0 to z2.
    /// </summary>
    public const int Letters = 3;

    public static GameObject Template()
    {
        var root = GameObject.NewTemplate("Owl");
        var pet = root.AddComponent<OwlPet>();
        var model = PetLook.Node(root.Transform, "Model", Vector3.Zero);
        pet.body = model.GameObject;
        var tawny = new Material(new Color(0.52f, 0.36f, 0.22f), "Owl tawny");
        var bar = new Material(new Color(0.36f, 0.24f, 0.15f), "Owl bars");
        var cream = new Material(new Color(0.9f, 0.8f, 0.62f), "Owl breast");
        var disc = new Material(new Color(0.86f, 0.72f, 0.52f), "Owl face");
        var rim = new Material(new Color(0.3f, 0.2f, 0.12f), "Owl disc rim");
        var iris = new Material(new Color(1f, 0.6f, 0.1f), "Owl eye");
        var black = new Material(new Color(0.04f, 0.04f, 0.05f), "Owl pupil");
        var horn = new Material(new Color(0.3f, 0.3f, 0.32f), "Owl beak");
        var talon = new Material(new Color(0.62f, 0.58f, 0.42f), "Owl feet");

        // Sit holds the bird itself, while the sleep letters hang beside it on the model, so
        // moving Sit leaves them where they are.
        var sit = PetLook.Node(model, "Sit", Vector3.Zero);
        pet.sit = sit;
        BirdParts.Blob(sit, "Torso", tawny, new Vector3(0, 0.09f, 0), new Vector3(0.115f, 0.155f, 0.105f));
        BirdParts.Blob(sit, "Breast", cream, new Vector3(0, 0.082f, 0.024f), new Vector3(0.088f, 0.125f, 0.07f));
        for (var i = 0; i < 4; i++)
        {
            // Streaks down the breast.
            var y = 0.05f + 0.025f * i;
            // Even streaks go to the left of the middle and odd ones to the right, at heights
            // 0.05, 0.075, 0.1 and 0.125, which makes a zigzag.
            BirdParts.Blob(sit, "Streak" + i, bar, new Vector3(0.012f * (i % 2 == 0 ? -1 : 1), y, 0.057f), new Vector3(0.008f, 0.018f, 0.004f));
        }
        BirdParts.Blob(sit, "Tail", bar, new Vector3(0, 0.025f, -0.045f), new Vector3(0.05f, 0.02f, 0.05f), new Vector3(-30, 0, 0));
        foreach (var side in new[] { -1f, 1f })
        {
            var s = side < 0 ? "L" : "R";
            // The pivot is at the shoulder and the feathers hang below it, so rolling this node
            // swings the wing out from the top. Unrotated is the pose the clips treat as folded.
            var wing = PetLook.Node(sit, "Wing" + s, new Vector3(0.052f * side, 0.135f, -0.004f));
            BirdParts.Blob(wing, "Folded", bar, new Vector3(0.004f * side, -0.048f, -0.006f), new Vector3(0.026f, 0.11f, 0.078f), new Vector3(-6, 0, 0));
            BirdParts.Blob(wing, "Tip", tawny, new Vector3(0.003f * side, -0.09f, -0.026f), new Vector3(0.018f, 0.045f, 0.05f), new Vector3(-20, 0, 0));
            BirdParts.Blob(sit, "Foot" + s, talon, new Vector3(0.02f * side, 0.004f, 0.025f), new Vector3(0.02f, 0.012f, 0.03f));
        }

        // The beak, tufts and eyes are all under this node, so turning it takes the whole face
        // along.
        var aim = PetLook.Node(sit, "Aim", new Vector3(0, 0.17f, 0.004f));
        pet.aim = aim;
        BirdParts.Blob(aim, "Head", tawny, new Vector3(0, 0.038f, 0), new Vector3(0.125f, 0.1f, 0.102f));
        BirdParts.Blob(aim, "DiscRim", rim, new Vector3(0, 0.034f, 0.03f), new Vector3(0.112f, 0.09f, 0.04f));
        BirdParts.Blob(aim, "Disc", disc, new Vector3(0, 0.034f, 0.035f), new Vector3(0.104f, 0.082f, 0.04f));
        BirdParts.Blob(aim, "Brow", tawny, new Vector3(0, 0.06f, 0.046f), new Vector3(0.02f, 0.016f, 0.012f));
        BirdParts.Blob(aim, "Beak", horn, new Vector3(0, 0.026f, 0.056f), new Vector3(0.015f, 0.022f, 0.016f), new Vector3(18, 0, 0));
        var jaw = PetLook.Node(aim, "Jaw", new Vector3(0, 0.016f, 0.052f));
        BirdParts.Blob(jaw, "LowerBeak", horn, new Vector3(0, -0.004f, 0.004f), new Vector3(0.011f, 0.007f, 0.011f));
        pet.jaw = jaw;
        var lid = BirdParts.Dome(0.5f, 10f);
        foreach (var side in new[] { -1f, 1f })
        {
            var s = side < 0 ? "L" : "R";
            BirdParts.Blob(aim, "Tuft" + s, bar, new Vector3(0.04f * side, 0.083f, -0.004f), new Vector3(0.022f, 0.045f, 0.018f), new Vector3(-10, 0, -22 * side));
            // The eyes face 14 degrees outward. Pupil and lid are children of the eye, so their
            // motion is measured from its own direction.
            var eye = PetLook.Node(aim, "Eye" + s, new Vector3(0.025f * side, 0.04f, 0.047f), MathX.Euler(0, 14 * side, 0));
            BirdParts.Blob(eye, "Eyeball", iris, Vector3.Zero, new Vector3(0.03f, 0.03f, 0.03f));
            // The dot is centred on this node, so scaling the node widens or narrows the pupil in
            // place.
            var pupil = PetLook.Node(eye, "Pupil" + s, new Vector3(0, 0, 0.0135f));
            BirdParts.Blob(pupil, "PupilDot", black, Vector3.Zero, new Vector3(0.016f, 0.016f, 0.005f));
            // The lid pivot shares the eye's centre, so turning it slides the dome round the ball.
            // The dome's scale of 0.033 is a little above the eyeball's 0.03.
            var lidPivot = PetLook.Node(eye, "Lid" + s, Vector3.Zero);
            PetLook.Part(lidPivot, "Eyelid", lid, tawny, Vector3.Zero, new Vector3(0.033f, 0.033f, 0.033f));
            if (side < 0)
            {
                pet.pupilL = pupil;
                pet.lidL = lidPivot;
            }
            else
            {
                pet.pupilR = pupil;
                pet.lidR = lidPivot;
            }
        }

        var letterMesh = BirdParts.LetterZ(0.045f);
        var letterMat = new Material(new Color(0.88f, 0.93f, 1f), "Sleep letter") { Unlit = true, DoubleSided = true };
        var letters = new Transform[Letters];
        for (var i = 0; i < Letters; i++)
        {
            var letter = PetLook.Node(model, "z" + i, Vector3.Zero);
            // Scale zero keeps the letter out of sight. The glyph under it has scale one, so this
            // node's scale is the letter's size factor.
            letter.LocalScale = Vector3.Zero;
            PetLook.Part(letter, "Glyph", letterMesh, letterMat, Vector3.Zero, Vector3.One);
            letters[i] = letter;
        }
        pet.z = letters;
        pet.voice = PetLook.AddVoice(root);
        pet.hoot = BirdSounds.Hoot;
        pet.snore = BirdSounds.Snore;
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller();
        pet.animator = animator;
        return root;
    }

    /// <summary>"idle" keeps the wings folded; "hold" eases them out; "flap" beats them; "joy" half lifts them; the fidgets ruffle and stretch.</summary>
    private static AnimatorController Controller()
    {
        // Hold is a flag that lasts, Flap and Joy are one-shot triggers, and Fidget is a number
        // that picks a clip. The names are plain strings, so a rename must also reach the code
        // that sets them.
        var c = new AnimatorController("Owl");
        c.AddParameter("Hold", AnimatorParameterType.Bool);
        c.AddParameter("Flap", AnimatorParameterType.Trigger);
        c.AddParameter("Joy", AnimatorParameterType.Trigger);
        c.AddParameter("Fidget", AnimatorParameterType.Int);
        var layer = c.AddLayer("Base");
        var folded = Quaternion.Identity;
        // The wings mirror each other, so L negates the roll: L(16) and R(16) both open a wing
        // outward by 16 degrees.
        Quaternion L(float z) => MathX.Euler(0, 0, -z);
        Quaternion R(float z) => MathX.Euler(0, 0, z);

        var idle = ParrotModel.Loop("idle", 1f);
        ParrotModel.Still(idle, "WingL", "WingR", "Tail");
        var hold = ParrotModel.Loop("hold", 1f);
        // Equal keys at both ends make a held pose that loops without a jump.
        hold.Add(BoneTrack.Rotations("WingL", [(0f, L(16)), (1f, L(16))]));
        hold.Add(BoneTrack.Rotations("WingR", [(0f, R(16)), (1f, R(16))]));
        var flap = ParrotModel.Once("flap", 0.7f);
        // A wing hangs at 0 and is level at 90, so 120 lifts it above the shoulder. Peaks at 0.15
        // and 0.45 s with a dip to 55 between them make two beats, and the folded ends meet idle's
        // pose.
        flap.Add(BoneTrack.Rotations("WingL", [(0f, folded), (0.15f, L(120)), (0.3f, L(55)), (0.45f, L(120)), (0.7f, folded)]));
        flap.Add(BoneTrack.Rotations("WingR", [(0f, folded), (0.15f, R(120)), (0.3f, R(55)), (0.45f, R(120)), (0.7f, folded)]));
        var joy = ParrotModel.Once("joy", 0.8f);
        joy.Add(BoneTrack.Rotations("WingL", [(0f, folded), (0.3f, L(45)), (0.5f, L(40)), (0.8f, folded)]));
        joy.Add(BoneTrack.Rotations("WingR", [(0f, folded), (0.3f, R(45)), (0.5f, R(40)), (0.8f, folded)]));
        joy.Add(BoneTrack.Rotations("Tail", [(0f, folded), (0.2f, MathX.Euler(0, 15, 0)), (0.4f, MathX.Euler(0, -15, 0)), (0.6f, MathX.Euler(0, 12, 0)), (0.8f, folded)]));
        var ruffle = ParrotModel.Once("fidget1", 0.6f);
        ruffle.Add(BoneTrack.Rotations("WingL", [(0f, folded), (0.1f, L(12)), (0.2f, L(2)), (0.3f, L(12)), (0.4f, L(2)), (0.6f, folded)]));
        ruffle.Add(BoneTrack.Rotations("WingR", [(0f, folded), (0.1f, R(12)), (0.2f, R(2)), (0.3f, R(12)), (0.4f, R(2)), (0.6f, folded)]));
        var stretch = ParrotModel.Once("fidget2", 1.3f);
        // Opens the left wing alone, a little past level. It creeps from 95 to 100 degrees between
        // 0.4 and 0.9 s, so the held stretch does not look frozen.
        stretch.Add(BoneTrack.Rotations("WingL", [(0f, folded), (0.4f, MathX.Euler(-25, 0, -95)), (0.9f, MathX.Euler(-25, 0, -100)), (1.3f, folded)]));

        var idleState = layer.AddState("idle", idle);
        var holdState = layer.AddState("hold", hold);
        layer.DefaultState = "idle";
        // Hold is tested both ways: the owl stays in hold while the flag is set and eases back
        // over 0.25 s once it clears.
        idleState.AddTransition("hold").When("Hold", AnimatorConditionMode.If).Duration = 0.25f;
        holdState.AddTransition("idle").When("Hold", AnimatorConditionMode.IfNot).Duration = 0.25f;
        foreach (var (name, clip, trigger) in new[] { ("flap", flap, "Flap"), ("joy", joy, "Joy") })
        {
            // Exit time stands in for a condition: the state plays its clip and then goes to idle.
            layer.AddState(name, clip).AddTransition("idle").HasExitTime = true;
            // Starting from any state lets a flap interrupt hold or a fidget. If Hold is still set
            // afterwards, the owl passes through idle and back into hold.
            layer.AddAnyStateTransition(name).When(trigger, AnimatorConditionMode.If).Duration = 0.05f;
        }
        var fidgets = new[] { ruffle, stretch };
        // Counting from 1 leaves Fidget 0 to mean none. The array counts from 0, hence n - 1:
        // Fidget 2 plays stretch.
        for (var n = 1; n <= fidgets.Length; n++)
        {
            layer.AddState("fidget" + n, fidgets[n - 1]).AddTransition("idle").HasExitTime = true;
            // Fidgets start from idle alone, so hold is not broken by one. A value still equal to
            // n when idle returns meets the condition again.
            idleState.AddTransition("fidget" + n).When("Fidget", AnimatorConditionMode.Equals, n).Duration = 0.1f;
        }
        return c;
    }
}
