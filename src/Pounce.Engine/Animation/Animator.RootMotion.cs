/*
 * Turns the root track movement of playing clips into movement of the object. AccumulateRoot adds
 * the weighted delta of a state's clip, or of its blend tree children, to running totals held by
 * the caller, and AddRootDelta gets each delta by sampling the track at two times. ApplyRoot
 * publishes a delta in DeltaPosition and DeltaRotation, then hands it to the move handlers, the
 * root body or the transform, in that order of preference.
 */
namespace Pounce.Engine;

public sealed partial class Animator
{
    private void AccumulateRoot(StateData state, float prev, float now, float weight, ref Vector3 position, ref Quaternion rotation)
    {
        // Times are normalized, with whole numbers counting loops. Only forward movement counts,
        // so a step that stands still or runs backwards adds nothing.
        if (weight <= 0f || now <= prev) return;
        if (state.Clip is { } clip) AddRootDelta(clip, prev, now, weight, ref position, ref rotation);
        else if (state.Tree is not null)
            for (var i = 0; i < state.Children.Length; i++)
                if (state.ChildWeights[i] > 0f) AddRootDelta(state.Children[i], prev, now, weight * state.ChildWeights[i], ref position, ref rotation);
    }

    private void AddRootDelta(ClipBinding clip, float prev, float now, float weight, ref Vector3 position, ref Quaternion rotation)
    {
        if (clip.RootTrack < 0) return;
        var binder = _binder!;
        Vector3 dp;
        Quaternion dq;
        if (!clip.Clip.IsLooping)
        {
            // Clamping stops movement at the clip's end: a step from 0.9 to 1.2 yields only the
            // part from 0.9 to 1.
            binder.SampleRoot(clip, Mathf.Clamp01(prev) * clip.Length, out var p0, out var q0);
            binder.SampleRoot(clip, Mathf.Clamp01(now) * clip.Length, out var p1, out var q1);
            dp = p1 - p0;
            dq = Quaternion.Inverse(q0) * q1;
        }
        else
        {
            var c0 = MathF.Floor(prev);
            var c1 = MathF.Floor(now);
            binder.SampleRoot(clip, (prev - c0) * clip.Length, out var pa, out var qa);
            binder.SampleRoot(clip, (now - c1) * clip.Length, out var pb, out var qb);
            if (c0 == c1)
            {
                dp = pb - pa;
                dq = Quaternion.Inverse(qa) * qb;
            }
            else
            {
                binder.SampleRoot(clip, 0f, out var pStart, out var qStart);
                binder.SampleRoot(clip, clip.Length, out var pEnd, out var qEnd);
                // Counts the whole cycles between the two partial ones: from 0.75 to 3.25 the
                // delta is the last quarter, 2 full loops and the first quarter. The cap bounds
                // the work after a very long step.
                var loops = MathF.Min(c1 - c0 - 1f, AnimationEventDispatcher.MaxLoopsPerFrame);
                dp = (pEnd - pa) + (pEnd - pStart) * loops + (pb - pStart);
                var cycle = Quaternion.Inverse(qStart) * qEnd;
                // Quaternion products depend on order, so the turn is composed as it happens in
                // time: rest of the cycle, full cycles, start of the last one.
                dq = Quaternion.Inverse(qa) * qEnd;
                for (var k = 0; k < (int)loops; k++) dq *= cycle;
                dq *= Quaternion.Inverse(qStart) * qb;
            }
        }
        position += dp * weight;
        // Slerp from identity scales the turn by weight, so 0.5 gives half the angle.
        rotation *= Quaternion.Slerp(Quaternion.Identity, dq, weight);
    }

    private void ApplyRoot(Vector3 localDelta, Quaternion deltaRotation)
    {
        var rotation = Transform.Rotation;
        // Set before the ApplyRootMotion check, so both deltas can be read while it is off. The
        // position is in world axes; the rotation stays relative to the object.
        DeltaPosition = rotation * localDelta;
        DeltaRotation = deltaRotation.Normalized;
        if (!ApplyRootMotion) return;
        if (_moveHandlers.Count > 0)
        {
            for (var i = 0; i < _moveHandlers.Count; i++)
            {
                try
                {
                    _moveHandlers[i].OnAnimatorMove();
                }
                catch (Exception e)
                {
                    Log.Exception(e, _moveHandlers[i] as EngineObject, _moveHandlers[i].GetType().Name + ".OnAnimatorMove");
                }
            }
            // With handlers present, moving the object is left to them; body and transform are not
            // touched here.
            return;
        }
        if (DeltaPosition.SqrMagnitude == 0f && DeltaRotation == Quaternion.Identity) return;
        if (_rootBody is not null && _rootBody is not EngineObject { IsDestroyed: true })
        {
            // Re-expresses the local turn in world axes, so that worldRotation * rotation equals
            // rotation * DeltaRotation, the result the transform path below writes.
            var worldRotation = rotation * DeltaRotation * Quaternion.Inverse(rotation);
            try
            {
                _rootBody.MoveByRootMotion(DeltaPosition, worldRotation.Normalized);
            }
            catch (Exception e)
            {
                Log.Exception(e, _rootBody as EngineObject, _rootBody.GetType().Name + ".MoveByRootMotion");
            }
            return;
        }
        Transform.SetPositionAndRotation(Transform.Position + DeltaPosition, rotation * DeltaRotation);
    }
}
