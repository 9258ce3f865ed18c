/*
 * Turns the states the layers play into one pose and writes it to the bound transforms and
 * component fields. MakePose clears shared sums for a layer, SampleState and SampleClip add
 * weighted values and their weights to them, and BaseLayer, OverrideLayer or AddLayer folds the
 * sums into the final arrays. Layers run in index order, since upper ones build on what those
 * arrays already hold. WritePose and WriteFields read the finished arrays, so MakePose must come
 * first. The sums belong to the instance, so one Animator cannot build two poses at once.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>Blends every layer's states into the final pose and field values.</summary>
    private void MakePose()
    {
        var b = binding!;
        var n = b.SlotCount;
        var transforms = b.Transforms;
        for (var l = 0; l < layers.Length; l++)
        {
            var run = layers[l];
            advancing = run;
            // The first layer is skipped only when it plays nothing, whatever its weight; an upper
            // layer is also skipped at zero weight and leaves the final arrays as they are.
            if (!run.Current.IsPlaying || (l > 0 && run.Weight <= 0f))
            {
                continue;
            }
            // The layers share these sums, so the previous layer's values must go, or its weights
            // would count as coverage for this one.
            Array.Clear(layerPos, 0, n);
            Array.Clear(layerRot, 0, n);
            Array.Clear(layerScale, 0, n);
            Array.Clear(weightPos, 0, n);
            Array.Clear(weightRot, 0, n);
            Array.Clear(weightScale, 0, n);
            Array.Clear(layerField);
            Array.Clear(weightField);
            var additive = l > 0 && run.Layer.Blending == AnimatorLayerBlending.Additive;
            // A layer past the end of the mask list has no mask, and a null mask lets its tracks
            // reach all slots.
            var mask = b.Masks.Length > l ? b.Masks[l] : null;
            var blend = run.Blend;
            var writeDefaults = 0f;
            // During a fade the two weights add up to one: at a blend of 0.25 the state being left
            // gets 0.75 and the one entered 0.25. The returned parts tell BaseLayer how much of
            // the layer writes defaults.
            writeDefaults += SampleState(run, run.Current, 1f - blend, additive, mask);
            if (run.Next.IsPlaying)
            {
                writeDefaults += SampleState(run, run.Next, blend, additive, mask);
            }
            if (l == 0)
            {
                BaseLayer(transforms, writeDefaults);
            }
            else if (additive)
            {
                AddLayer(run.Weight);
            }
            else
            {
                OverrideLayer(run.Weight);
            }
        }
        // With no first layer playing, the final arrays take the values as they stand in the
        // scene.
        if (layers.Length == 0 || !layers[0].Current.IsPlaying)
        {
            for (var i = 0; i < n; i++)
            {
                finalPos[i] = transforms[i].LocalPosition;
                finalRot[i] = transforms[i].LocalRotation;
                finalScale[i] = transforms[i].LocalScale;
            }
            for (var f = 0; f < finalField.Length; f++)
            {
                finalField[f] = b.Fields[f].Read();
            }
        }
    }

    /// <summary>
    /// The first layer decides every value: what its states animate, and for the rest the bind value (states that
    /// write defaults) or the value as it stands (states that do not), in proportion.
    /// </summary>
    private void BaseLayer(Transform[] transforms, float writeDefaults)
    {
        var b = binding!;
        // The summed weights can round to just above one, so the share is clamped before it mixes
        // bind and present values.
        var share = Math.Clamp(writeDefaults, 0f, 1f);
        for (var i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            // The part that no track covered. Say a fade is at 0.25 and only the state being left
            // moves this slot, to x = 4: the sum is 3, the coverage 0.75, and the remaining 0.25
            // is filled from the bind value if both states write defaults.
            var rest = 1f - weightPos[i];
            var p = layerPos[i];
            if (rest > 1e-6f)
            {
                p += rest * (share >= 1f ? b.DefaultPositions[i] : share * b.DefaultPositions[i] + (1f - share) * t.LocalPosition);
            }
            else if (weightPos[i] > 0f)
            {
                // Full coverage or more turns the sum back into an average: two tracks on one slot
                // at weight 1, with values 2 and 4, sum to 6 over 2 and give 3.
                p /= weightPos[i];
            }
            finalPos[i] = p;

            rest = 1f - weightRot[i];
            var r = layerRot[i];
            if (rest > 1e-6f)
            {
                var fill = share >= 1f ? b.DefaultRotations[i] : share <= 0f ? t.LocalRotation : Quaternion.Lerp(t.LocalRotation, b.DefaultRotations[i], share);
                // Rotations are summed as four-part vectors. The fill is aligned to the bind
                // rotation, as the samples were, because q and -q are the same turn but would
                // cancel in a sum.
                r += rest * ToVector(BoneTrack.Align(b.DefaultRotations[i], fill));
            }
            // Normalizing stands in for the division used on positions, as only the direction of
            // the sum matters.
            finalRot[i] = Normalized(r, b.DefaultRotations[i]);

            rest = 1f - weightScale[i];
            var s = layerScale[i];
            if (rest > 1e-6f)
            {
                s += rest * (share >= 1f ? b.DefaultScales[i] : share * b.DefaultScales[i] + (1f - share) * t.LocalScale);
            }
            else if (weightScale[i] > 0f)
            {
                s /= weightScale[i];
            }
            finalScale[i] = s;
        }
        for (var f = 0; f < finalField.Length; f++)
        {
            var rest = 1f - weightField[f];
            var v = layerField[f];
            if (rest > 1e-6f)
            {
                // The live member is read only for a field that the tracks leave partly uncovered.
                var slot = b.Fields[f];
                v += rest * (share * slot.Default + (1f - share) * slot.Read());
            }
            else if (weightField[f] > 0f)
            {
                v /= weightField[f];
            }
            finalField[f] = v;
        }
    }

    /// <summary>An upper layer replaces what it animates, by its weight times how much of its pose covers each value.</summary>
    private void OverrideLayer(float layerWeight)
    {
        for (var i = 0; i < finalPos.Length; i++)
        {
            // Dividing by coverage recovers the layer's own value, and coverage then limits how
            // far it pulls. A sum of 2 at coverage 0.5 means a target of 4; with a layer weight of
            // 0.8 the final value moves 0.4 of the way there.
            if (weightPos[i] > 0f)
            {
                finalPos[i] = Vector3.Lerp(finalPos[i], layerPos[i] / weightPos[i], layerWeight * MathF.Min(weightPos[i], 1f));
            }
            if (weightRot[i] > 0f)
            {
                // If the summed rotations cancel out, the fallback is the rotation already there,
                // so the layer does not turn this slot.
                var q = Normalized(layerRot[i], finalRot[i]);
                finalRot[i] = Quaternion.Normalize(Quaternion.Lerp(finalRot[i], BoneTrack.Align(finalRot[i], q), layerWeight * MathF.Min(weightRot[i], 1f)));
            }
            if (weightScale[i] > 0f)
            {
                finalScale[i] = Vector3.Lerp(finalScale[i], layerScale[i] / weightScale[i], layerWeight * MathF.Min(weightScale[i], 1f));
            }
        }
        for (var f = 0; f < finalField.Length; f++)
        {
            if (weightField[f] > 0f)
            {
                finalField[f] = Vector4.Lerp(finalField[f], layerField[f] / weightField[f], layerWeight * MathF.Min(weightField[f], 1f));
            }
        }
    }

    /// <summary>An additive layer adds its clips' motion away from their first frame on top, by its weight.</summary>
    private void AddLayer(float layerWeight)
    {
        for (var i = 0; i < finalPos.Length; i++)
        {
            // No division by coverage here: the sums are offsets already scaled by state weight,
            // so a track at half weight adds half its motion.
            if (weightPos[i] > 0f)
            {
                finalPos[i] += layerPos[i] * layerWeight;
            }
            if (weightRot[i] > 0f)
            {
                // The weighted turns, filled up to one with no turn, then scaled by the layer's weight.
                var sum = layerRot[i] + MathF.Max(0f, 1f - weightRot[i]) * Vector4.UnitW;
                var delta = Normalized(sum, Quaternion.Identity);
                // Multiplying on the right applies the turn in the bone's own axes, which matches
                // the way SampleClip takes the offset from its reference.
                finalRot[i] = Quaternion.Normalize(finalRot[i] * Quaternion.Normalize(Quaternion.Lerp(Quaternion.Identity, BoneTrack.Align(Quaternion.Identity, delta), layerWeight)));
            }
            if (weightScale[i] > 0f)
            {
                finalScale[i] += layerScale[i] * layerWeight;
            }
        }
        for (var f = 0; f < finalField.Length; f++)
        {
            if (weightField[f] > 0f)
            {
                finalField[f] += layerField[f] * layerWeight;
            }
        }
    }

    /// <summary>Adds a state's clips at the playback's time; answers the weight that writes defaults.</summary>
    private float SampleState(LayerRuntime run, in Playback p, float weight, bool additive, bool[]? mask)
    {
        // At a blend of zero the state being entered is neither sampled nor counted towards the
        // defaults.
        if (weight <= 0f)
        {
            return 0f;
        }
        var s = run.States[p.State];
        var sampled = false;
        if (s.Clip is { } clip)
        {
            sampled = SampleClip(clip, p.NormalizedTime, weight, additive, mask);
        }
        else if (s.TreeChildren.Length > 0)
        {
            // Must run before TreeWeights is read below. A child's weight multiplies the state's,
            // so 0.4 in a state at 0.5 is sampled at 0.2.
            ComputeTreeWeights(s);
            for (var i = 0; i < s.TreeChildren.Length; i++)
            {
                if (s.TreeWeights[i] > 0f)
                {
                    sampled |= SampleClip(s.TreeChildren[i], p.NormalizedTime, weight * s.TreeWeights[i], additive, mask);
                }
            }
        }
        // A state whose clip is broken changes nothing: it neither animates nor writes defaults.
        var broken = !sampled && (s.Clip is not null || s.TreeChildren.Length > 0);
        // A state with neither clip nor children is not broken: it adds no samples but can still
        // return its weight, which draws the first layer to the bind values.
        return s.State.WriteDefaults && !broken ? weight : 0f;
    }

    /// <summary>
    /// Adds one clip's tracks to the layer's sums and answers false only for an invalid clip. A
    /// valid clip whose tracks are all masked or unbound still answers true, so its state can go on
    /// writing defaults. The binding's per-track arrays are parallel and share the index k.
    /// </summary>
    private bool SampleClip(ClipBinding clip, float normalizedTime, float weight, bool additive, bool[]? mask)
    {
        if (!clip.Valid)
        {
            return false;
        }
        var time = clip.WrapTime(normalizedTime * clip.Length);
        var tracks = clip.Tracks;
        var slots = clip.TrackSlots;
        var (sumPos, sumRot, sumScale) = (layerPos, layerRot, layerScale);
        var (sharePos, shareRot, shareScale) = (weightPos, weightRot, weightScale);
        var mirrored = clip.Mirrored;
        var defaults = binding!.DefaultRotations;
        var groups = clip.TimeGroups;
        var segments = clip.GroupSegments;
        var along = clip.GroupAlong;
        var stamps = clip.GroupStamps;
        // A new stamp makes the key positions cached by earlier calls stale without clearing them,
        // so the same binding can be sampled again at another time. The cache lives in the
        // binding, so two threads must not sample one binding together.
        var stamp = ++clip.SampleStamp;
        for (var k = 0; k < slots.Length; k++)
        {
            var slot = slots[k];
            if (slot < 0 || (mask is not null && !mask[slot]))
            {
                continue;
            }
            var track = tracks[k];
            var (i, s) = (0, 0f);
            // A track without keys skips the search and is sampled with index 0 and fraction 0.
            if (track.KeyCount > 0)
            {
                var g = groups[k];
                // The first track of a group to get here searches for the whole group, so a group
                // may only hold tracks whose keys lie at the same times.
                if (stamps[g] != stamp)
                {
                    stamps[g] = stamp;
                    (segments[g], along[g]) = track.Locate(time);
                }
                (i, s) = (segments[g], along[g]);
            }
            switch (track.Property)
            {
                case BoneProperty.Position:
                {
                    var v = track.SampleVector(i, s);
                    if (mirrored)
                    {
                        v = ClipBinding.MirrorPosition(v);
                    }
                    if (additive)
                    {
                        v -= clip.ReferencePositions[k];
                    }
                    sumPos[slot] += v * weight;
                    sharePos[slot] += weight;
                    break;
                }
                case BoneProperty.Rotation:
                {
                    var q = track.SampleRotation(i, s);
                    if (mirrored)
                    {
                        q = ClipBinding.MirrorRotation(q);
                    }
                    if (additive)
                    {
                        // The turn from the reference to the sample: the reference multiplied by
                        // this gives q back.
                        q = Quaternion.Inverse(clip.ReferenceRotations[k]) * q;
                    }
                    // Aligned to the same rotation that later fills the uncovered part: no turn
                    // for an additive layer, the bind rotation otherwise.
                    sumRot[slot] += ToVector(BoneTrack.Align(additive ? Quaternion.Identity : defaults[slot], q)) * weight;
                    shareRot[slot] += weight;
                    break;
                }
                // Anything but position and rotation is summed as scale. Mirroring leaves it
                // alone, and its reference also comes from ReferencePositions, which is indexed by
                // track.
                default:
                {
                    var v = track.SampleVector(i, s);
                    if (additive)
                    {
                        v -= clip.ReferencePositions[k];
                    }
                    sumScale[slot] += v * weight;
                    shareScale[slot] += weight;
                    break;
                }
            }
        }
        var fieldTracks = clip.Clip.FieldTracks;
        // The mask is indexed by transform slot, so it is not applied to fields.
        for (var k = 0; k < clip.FieldSlots.Length; k++)
        {
            var slot = clip.FieldSlots[k];
            if (slot < 0)
            {
                continue;
            }
            var curves = fieldTracks[k].Curves;
            // Four curves fill the vector; any other count uses the first curve alone, in X, so a
            // track needs at least one.
            var v = curves.Count == 4
                ? new Vector4(curves[0].Evaluate(time), curves[1].Evaluate(time), curves[2].Evaluate(time), curves[3].Evaluate(time))
                : new Vector4(curves[0].Evaluate(time), 0f, 0f, 0f);
            if (additive)
            {
                v -= curves.Count == 4
                    ? new Vector4(curves[0].Evaluate(0f), curves[1].Evaluate(0f), curves[2].Evaluate(0f), curves[3].Evaluate(0f))
                    : new Vector4(curves[0].Evaluate(0f), 0f, 0f, 0f);
            }
            layerField[slot] += v * weight;
            weightField[slot] += weight;
        }
        return true;
    }

    /// <summary>Writes the pose to the transforms and the fields; values that did not change are not written.</summary>
    private void WritePose()
    {
        var b = binding!;
        var transforms = b.Transforms;
        var scaled = b.ScaleAnimated;
        for (var i = 0; i < transforms.Length; i++)
        {
            var t = transforms[i];
            // Reset before the destroyed check, so MarkWritten does not act on an old flag for a
            // transform that is gone.
            poseWritten[i] = false;
            if (t.IsDestroyed)
            {
                continue;
            }
            // The transform keeps a normalized copy, so the pose is compared with what was last written, not with it.
            if (finalPos[i] != writtenPos[i] || finalRot[i] != writtenRot[i] || t.LocalPosition != storedPos[i] || t.LocalRotation != storedRot[i])
            {
                // Marking is left to MarkWritten. The values are read back after the write, so if
                // other code moves the bone later, the difference shows and the pose is written
                // again.
                t.SetLocalPoseUnmarked(finalPos[i], finalRot[i]);
                poseWritten[i] = true;
                writtenPos[i] = finalPos[i];
                writtenRot[i] = finalRot[i];
                storedPos[i] = t.LocalPosition;
                storedRot[i] = t.LocalRotation;
            }
            if (scaled[i] && t.LocalScale != finalScale[i])
            {
                t.LocalScale = finalScale[i];
                poseWritten[i] = true;
            }
        }
        // Runs after the loop, because whether a slot needs its own mark depends on which
        // ancestors were written.
        MarkWritten(b);
    }

    /// <summary>Component members run game code when set, so they are written on the main thread.</summary>
    private void WriteFields()
    {
        var b = binding!;
        for (var f = 0; f < finalField.Length; f++)
        {
            var slot = b.Fields[f];
            // The target may have been destroyed since binding. A live one is written without
            // comparing it to its former value.
            if (!slot.Target.IsDestroyed)
            {
                slot.Write(finalField[f]);
            }
        }
    }

    /// <summary>
    /// Marks each written slot changed, once: a slot under a written one (its parent still the slot it was at binding)
    /// is marked with it, so a finger is not marked again for every bone written above it.
    /// </summary>
    private void MarkWritten(AnimatorBinding b)
    {
        var transforms = b.Transforms;
        var order = b.WriteOrder;
        var parents = b.ParentSlots;
        var ranks = b.WriteRanks;
        for (var r = 0; r < order.Length; r++)
        {
            var i = order[r];
            var p = parents[i];
            var t = transforms[i];
            // Covered when an ancestor was marked this frame, known only for a parent ranked before it.
            poseCovered[i] = p >= 0 && ranks[p] < r && ReferenceEquals(t.Parent, transforms[p]) && (poseWritten[p] || poseCovered[p]);
            // If arm, hand and finger are all written, only the arm is marked: the hand is covered
            // by it and the finger by the hand. Coverage also passes through a slot that was not
            // written itself.
            if (poseWritten[i] && !poseCovered[i])
            {
                t.MarkMoved();
            }
        }
    }

    private static Vector4 ToVector(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static Quaternion Normalized(Vector4 sum, Quaternion fallback)
    {
        // A sum this short has no usable direction, as when opposite turns cancel, so dividing by
        // its length would give noise or NaN.
        var length = sum.Length();
        if (length < 1e-8f)
        {
            return fallback;
        }
        // One division of the four lanes: each lane rounds as its own division would.
        var unit = sum / length;
        return new Quaternion(unit.X, unit.Y, unit.Z, unit.W);
    }
}
