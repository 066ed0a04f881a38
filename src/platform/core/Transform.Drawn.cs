using System.Numerics;

namespace Kovalamaca.Platform;

/// <summary>
/// The pose a transform is drawn at. The world moves in physics steps of 0.02 s while the window
/// draws at its own rate, so a frame usually falls between two steps: whatever a step moved
/// (bodies, characters walked by their steering, the follow camera) is drawn part of the way
/// from its pose before that step to its pose after it, by how far the frame has got into the
/// next step (<see cref="Engine.StepAlpha"/>). What the frame itself moved (animated bones, a turn
/// made each frame) is drawn where it is. Only drawing reads these poses: the game, its traces and
/// its replays never see them.
/// </summary>
public partial class Transform
{
    /// <summary>A transform that jumps farther than this in one physics step (world units) was put there, not moved: it is drawn where it is.</summary>
    public const float TeleportDistance = 5f;

    // The physics step that last changed this transform, and its local pose before and after that step.
    private long stepMark = -1;
    private readonly long bornInStep = Engine.HasCurrent && Engine.Current.InFixedStep ? Engine.Current.PhysicsSteps : -1;
    private bool stepFresh;
    private Vector3 stepFromPosition, stepToPosition, stepFromScale, stepToScale;
    private Quaternion stepFromRotation, stepToRotation;

    // This drawing's pose, worked out once per drawing.
    private long drawnSerial = -1;
    private bool drawnMoves;
    private Matrix4x4 drawnMatrix;
    private Quaternion drawnRotation;

    /// <summary>Called before a local pose changes: inside a physics step, the first change keeps the pose it started from.</summary>
    private void NoteStepChange()
    {
        if (!IsAttached) return;
        var e = GameObject.engine;
        if (!e.InFixedStep || stepMark == e.PhysicsSteps) return;
        stepMark = e.PhysicsSteps;
        // Made in this very step: there is no pose before it to come from.
        stepFresh = bornInStep != e.PhysicsSteps;
        stepFromPosition = localPosition;
        stepFromRotation = localRotation;
        stepFromScale = localScale;
        e.NoteStepped(this);
    }

    /// <summary>A new parent inside a physics step: the local poses before and after belong to different parents, so no blend.</summary>
    private void NoteStepReparent()
    {
        if (!IsAttached) return;
        var e = GameObject.engine;
        if (!e.InFixedStep) return;
        NoteStepChange();
        stepFresh = false;
    }

    /// <summary>
    /// Says that this physics step's change of the transform is a cut (a camera switching to
    /// another point, a character put elsewhere): the drawing shows the new pose at once instead
    /// of passing through what lies between. Outside a physics step it changes nothing.
    /// </summary>
    public void MarkCut()
    {
        if (!IsAttached || !GameObject.engine.InFixedStep) return;
        NoteStepChange();
        stepFresh = false;
    }

    /// <summary>The end of the physics step that changed this transform: its pose after the step.</summary>
    internal void EndStep()
    {
        stepToPosition = localPosition;
        stepToRotation = localRotation;
        stepToScale = localScale;
        // Still (a body at rest written back as it was), or put somewhere far: nothing to blend.
        if ((stepFromPosition == stepToPosition && stepFromRotation == stepToRotation && stepFromScale == stepToScale) ||
            Vector3.DistanceSquared(stepFromPosition, stepToPosition) > TeleportDistance * TeleportDistance)
            stepFresh = false;
    }

    /// <summary>The world matrix this transform is drawn with in the engine's current drawing (see <see cref="Engine.BeginDrawnPoses"/>).</summary>
    public Matrix4x4 DrawnLocalToWorldMatrix
    {
        get { RefreshDrawn(); return drawnMatrix; }
    }

    /// <summary>The world position this transform is drawn at.</summary>
    public Vector3 DrawnPosition => DrawnLocalToWorldMatrix.Translation;

    /// <summary>The world rotation this transform is drawn at.</summary>
    public Quaternion DrawnRotation
    {
        get { RefreshDrawn(); return drawnRotation; }
    }

    /// <summary>Whether this transform, or one of its parents, is drawn elsewhere than it is.</summary>
    public bool DrawnMoves
    {
        get { RefreshDrawn(); return drawnMoves; }
    }

    private void RefreshDrawn()
    {
        var e = IsAttached ? GameObject.engine : null;
        long serial = e?.DrawSerial ?? 0;
        if (drawnSerial == serial && e is not null) return;
        drawnSerial = serial;
        bool parentMoves = parent is not null && parent.DrawnMoves;
        bool selfMoves = e is not null && stepFresh && stepMark == e.PhysicsSteps;
        if (!selfMoves && !parentMoves)
        {
            drawnMoves = false;
            drawnMatrix = LocalToWorldMatrix;
            drawnRotation = Rotation;
            return;
        }
        var p = localPosition;
        var r = localRotation;
        var s = localScale;
        if (selfMoves)
        {
            float a = e!.StepAlpha;
            // A part a frame changed after the step is the frame's own: drawn as it is.
            if (p == stepToPosition) p = Vector3.Lerp(stepFromPosition, stepToPosition, a);
            if (r == stepToRotation) r = Quaternion.Slerp(stepFromRotation, stepToRotation, a);
            if (s == stepToScale) s = Vector3.Lerp(stepFromScale, stepToScale, a);
        }
        var local = Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
        if (parent is null)
        {
            drawnMatrix = local;
            drawnRotation = r;
        }
        else
        {
            drawnMatrix = local * parent.DrawnLocalToWorldMatrix;
            drawnRotation = MathX.NormalizeSafe(parent.DrawnRotation * r);
        }
        drawnMoves = true;
    }
}
