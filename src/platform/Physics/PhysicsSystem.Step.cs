/*
 * Runs one fixed step of the simulation. FixedStep syncs shapes, enters moving kinematic bodies
 * and then awake dynamic ones into the solver, gathers contacts, solves, and writes the results
 * back to the transforms. SolverIndex ties a body to its solver entry for this step only, with -1
 * meaning not entered. _awake lists the dynamic bodies to collide and integrate, and it can grow
 * while contacts are gathered. Contact points go to a cache after solving, so the next step can
 * warm-start from them.
 */
using System.Numerics;

namespace Silverback.Platform.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>One physics step: integrate, find contacts, solve, move bodies, let still bodies sleep, report triggers.</summary>
    protected internal override void FixedStep(float dt)
    {
        // Negating the comparison also rejects NaN, which a plain dt <= 0 test would let through.
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        SyncTransforms();

        _awake.Clear();
        _solver.Reset();
        // Kinematic bodies first: one that moved wakes what it touches and pushes with its own velocity.
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody body = _bodies[i];
            // Clears last step's index for sleeping bodies too; FindContacts would otherwise take
            // a stale index for a live solver entry.
            body.SolverIndex = -1;
            if (body.IsKinematic) AddKinematic(body, dt);
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            Rigidbody body = _bodies[i];
            if (body.IsKinematic) continue;
            // A transform moved by anything but the simulation wakes its body.
            if (body.Transform.Version != body.WrittenTransformVersion)
            {
                body.WakeUp();
                // Recording the version makes one outside move wake the body once, not in each
                // later step.
                body.WrittenTransformVersion = body.Transform.Version;
            }
            if (body.Sleeping)
            {
                ClearAccumulators(body);
                continue;
            }
            AddAwake(body, dt);
        }

        // FindContacts can append woken bodies to _awake. Rereading Count visits them in this same
        // pass, where a foreach would throw.
        for (int i = 0; i < _awake.Count; i++)
        {
            Rigidbody body = _awake[i];
            for (int k = 0; k < body.Colliders.Count; k++)
            {
                Collider c = body.Colliders[k];
                if (c.IsTrigger || !c.ShapeValid) continue;
                FindContacts(c, body, dt);
            }
        }
        LastContactCount = _solver.ContactCount;
        _solver.Solve(dt);
        // Storing has to follow Solve and precede the next Reset, since the records point into the
        // solver's contact list.
        long stepNumber = ++_stepsRun;
        foreach (PairRecord r in _pairRecords)
            _contactCache.Store(r.Key, stepNumber, _solver, r.First, r.Count, _pairPoints.AsSpan(r.First, r.Count));
        _pairRecords.Clear();
        _contactCache.EndStep(stepNumber);

        for (int i = 0; i < _awake.Count; i++) Integrate(_awake[i], dt);
        RebuildTreesIfNeeded();

        _syncedFixedStep = World.Time.FixedStepCount;
        _triggers.Step();
    }

    /// <summary>
    /// First and Count select a run of solver contacts, and the same run in _pairPoints.
    /// </summary>
    private readonly record struct PairRecord(ulong Key, int First, int Count);

    private readonly ContactCache _contactCache = new();
    private long _stepsRun;
    private readonly List<PairRecord> _pairRecords = new(128);
    private Vector3[] _pairPoints = new Vector3[256];

    private static void ClearAccumulators(Rigidbody body)
    {
        body.ForceAccumulator = body.TorqueAccumulator = Vector3.Zero;
        body.PendingVelocityChange = body.PendingAngularChange = Vector3.Zero;
    }

    /// <summary>Pushing speed above which a kinematic body's move counts as a teleport.</summary>
    private const float MaxKinematicSpeed = 100f;

    /// <summary>
    /// Derives velocity from the change of pose since the last step: 0.1 units in 0.02 s gives 5
    /// units/s. Integrate does not run for these bodies, as they never join _awake.
    /// </summary>
    private void AddKinematic(Rigidbody body, float dt)
    {
        ClearAccumulators(body);
        Transform t = body.Transform;
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        bool tracked = body.KinematicTracked;
        Vector3 v = tracked ? (p - body.KinematicLastPosition) / dt : Vector3.Zero;
        Vector3 w = Vector3.Zero;
        if (tracked)
        {
            Quaternion dq = q * Quaternion.Inverse(body.KinematicLastRotation);
            // q and -q are the same rotation. Keeping W non-negative picks the shorter turn, so a
            // small step is not read as almost a full circle.
            if (dq.W < 0f) dq = -dq;
            float sinHalf = new Vector3(dq.X, dq.Y, dq.Z).Length();
            if (sinHalf > 1e-6f)
            {
                // A quarter turn has sinHalf and W both near 0.707, so the angle is 2 * 0.785 =
                // 1.571 rad.
                float angle = 2f * MathF.Atan2(sinHalf, dq.W);
                w = new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
            }
        }
        // The pose is stored before the early return, so the step after a teleport measures from
        // the new place.
        body.KinematicTracked = true;
        body.KinematicLastPosition = p;
        body.KinematicLastRotation = q;
        // With dt 0.02, a move beyond 2 units counts as a teleport. NaN fails the speed
        // comparison, hence the separate finite checks.
        if (v.Length() > MaxKinematicSpeed || !MathX.IsFinite(v) || !MathX.IsFinite(w)) v = w = Vector3.Zero;
        if (v == Vector3.Zero && w == Vector3.Zero) return;

        RefreshMass(body);
        foreach (Collider c in body.Colliders)
            if (c.ShapeValid && !c.IsTrigger) WakeBodiesIn(c.Shape.Bounds.Expanded(v.Length() * dt));
        body.SolverIndex = _solver.AddBody(new SolverBody
        {
            V = v,
            W = w,
            Com = p + Vector3.Transform(body.LocalCenterOfMass, q),
            Position = p,
            Rotation = q,
        });
    }

    /// <summary>Applies gravity, forces, drag and constraints to the velocity and enters the body into the solver.</summary>
    private void AddAwake(Rigidbody body, float dt)
    {
        RefreshMass(body);
        Transform t = body.Transform;
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        Mat3 r = Mat3.FromQuaternion(q);
        Vector3 angularMask = body.AngularMask, linearMask = body.LinearMask;
        // Rotates the local inverse inertia into world axes (R * I * R transposed), then masks it
        // so that torque cannot turn a frozen axis.
        Mat3 invInertia = (r * body.InverseInertiaLocal * r.Transposed()).Masked(angularMask);

        Vector3 v = body.LinearVelocity, w = body.AngularVelocityWorld;
        Vector3 accel = body.ForceAccumulator + (body.UseGravity ? Gravity : Vector3.Zero);
        v += accel * dt + body.PendingVelocityChange;
        w += invInertia.Transform(body.TorqueAccumulator) * dt + body.PendingAngularChange;
        ClearAccumulators(body);
        // This factor stays between 0 and 1 however strong the drag: drag 100 at dt 0.02 gives
        // 1/3, where 1 - drag * dt would give -1 and reverse the motion.
        if (body.Drag > 0f) v *= 1f / (1f + body.Drag * dt);
        if (body.AngularDrag > 0f) w *= 1f / (1f + body.AngularDrag * dt);
        v *= linearMask;
        w *= angularMask;
        float maxW = body.MaxAngularVelocity;
        float wLen = w.Length();
        // An infinite spin turns into NaN here (infinity times zero) and is caught by the check
        // below.
        if (wLen > maxW) w *= maxW / wLen;
        if (!MathX.IsFinite(v) || !MathX.IsFinite(w))
        {
            WarnLimited("velocity", $"{body}: its velocity became non-finite; it was reset to rest.");
            v = w = Vector3.Zero;
        }

        var sb = new SolverBody
        {
            V = v,
            W = w,
            InvMass = linearMask * body.InverseMass,
            InvInertia = invInertia,
            Com = p + Vector3.Transform(body.LocalCenterOfMass, q),
            Position = p,
            Rotation = q,
        };
        body.SolverIndex = _solver.AddBody(sb);
        _awake.Add(body);
    }

    /// <summary>
    /// Estimates how far a point of the shape can travel in the step: speed 5, spin 2, radius 0.5
    /// and dt 0.02 give (5 + 1) * 0.02 = 0.12.
    /// </summary>
    private static float MotionReach(in SolverBody sb, in WorldShape shape, float dt) =>
        (sb.V.Length() + sb.W.Length() * shape.BoundingRadius) * dt;

    private void FindContacts(Collider c, Rigidbody body, float dt)
    {
        float reachA = MotionReach(_solver.Bodies[body.SolverIndex], c.Shape, dt);
        float margin = 0.01f + reachA;
        Aabb query = c.Shape.Bounds.Expanded(margin);
        // WakeBodiesIn uses the same list, so nothing inside the loop below may call it.
        _candidates.Clear();
        var visitor = new CollectVisitor(_candidates);
        _staticTree.Query(query, ref visitor);
        _dynamicTree.Query(query, ref visitor);
        int layerA = c.GameObject.Layer;

        for (int i = 0; i < _candidates.Count; i++)
        {
            Collider? o = ColliderById(_candidates[i]);
            if (o is null || ReferenceEquals(o, c) || o.IsTrigger || !o.ShapeValid) continue;
            Rigidbody? other = o.Body;
            if (ReferenceEquals(other, body)) continue;
            bool otherDynamic = other is { IsKinematic: false };
            bool otherPushing = other is { IsKinematic: true, SolverIndex: >= 0 };
            // _awake is in SolverIndex order, so the lower index goes first: bodies 3 and 5 are
            // paired from 3 and skipped from 5.
            if (otherDynamic && !other!.Sleeping && other.SolverIndex >= 0 && other.SolverIndex < body.SolverIndex)
                continue; // this pair was handled from the other body
            if (!LayerCollisions.CanCollide(layerA, o.GameObject.Layer)) continue;
            if (!NarrowPhase.Supports(c.Kind, o.Kind))
            {
                if (!body.WarnedComplexShape)
                {
                    body.WarnedComplexShape = true;
                    WarnLimited("complex-pair", $"{c} on a moving body cannot collide with {o}; mesh and terrain " +
                                                "colliders only collide with spheres, capsules and boxes.");
                }
                continue;
            }

            // Two moving bodies close the gap together, so the other's reach is added too.
            float pairMargin = margin;
            if (otherDynamic && !other!.Sleeping && other.SolverIndex >= 0)
                pairMargin += MotionReach(_solver.Bodies[other.SolverIndex], o.Shape, dt);
            NarrowPhase.Collide(c.Shape, o.Shape, pairMargin, _contacts);
            if (_contacts.Count == 0) continue;

            int b = otherPushing ? other!.SolverIndex : -1;
            if (otherDynamic)
            {
                if (other!.Sleeping || other.SolverIndex < 0)
                {
                    // Touching a sleeping body wakes it only when this one moves; a body coming to rest on a
                    // sleeping one treats it as ground, so stacks fall asleep together.
                    float settled = (body.LinearVelocity.Length() + body.AngularVelocityWorld.Length() *
                        c.Shape.BoundingRadius) * dt;
                    // LinearVelocity still holds last step's result. The solver's velocity already
                    // includes gravity, about 0.196 after 0.02 s, and would exceed the 0.08 limit
                    // even at rest.
                    if (settled < SleepLinearSpeed * dt)
                    {
                        b = -1;
                    }
                    else
                    {
                        other.WakeUp();
                        // Gives the woken body its solver index, read just below, and queues it
                        // for its own contact search.
                        AddAwake(other, dt);
                        b = other.SolverIndex;
                    }
                }
                else
                {
                    b = other.SolverIndex;
                }
            }

            float friction = (c.Friction + o.Friction) * 0.5f;
            float restitution = MathF.Max(c.Bounciness, o.Bounciness);
            // Packs both ids in order: 3 and 7 give 3 * 2^32 + 7, a different key from 7 and 3.
            ulong key = ((ulong)(uint)c.Id << 32) | (uint)o.Id;
            int first = _solver.ContactCount;
            int added = 0;
            for (int k = 0; k < _contacts.Count; k++)
            {
                ref ContactPoint cp = ref _contacts[k];
                Vector3 warm = _contactCache.Lookup(key, cp.Point, cp.Normal);
                if (_solver.AddContact(body.SolverIndex, b, cp.Point, cp.Normal, cp.Separation, friction, restitution,
                        dt, warm))
                {
                    // Contacts arrive one at a time, so the index passes the end by one at most
                    // and a single doubling is enough.
                    if (_pairPoints.Length < first + added + 1) Array.Resize(ref _pairPoints, _pairPoints.Length * 2);
                    _pairPoints[first + added] = cp.Point;
                    added++;
                }
            }
            if (added > 0) _pairRecords.Add(new PairRecord(key, first, added));
        }
    }

    /// <summary>Moves a solved body, writes its transform, updates its colliders and decides whether it sleeps.</summary>
    private void Integrate(Rigidbody body, float dt)
    {
        ref SolverBody sb = ref _solver.Bodies[body.SolverIndex];
        Vector3 v = sb.V, w = sb.W;
        // The pseudo velocity PV shifts the position but is not kept in LinearVelocity, so being
        // pushed out of an overlap adds no lasting speed.
        Vector3 com = sb.Com + (v + sb.PV) * dt;
        Vector3 wt = w + sb.PW;
        Quaternion q = sb.Rotation;
        if (wt.LengthSquared() > 1e-14f)
        {
            var spin = new Quaternion(wt.X, wt.Y, wt.Z, 0f);
            Quaternion dq = spin * q;
            // Adds half of dt * spin * q, then normalizes because the sum is longer than a unit.
            // From identity, 2 rad/s for 0.02 s gives a half-angle term of 0.02, a turn of about
            // 0.04 rad.
            q = Quaternion.Normalize(new Quaternion(q.X + 0.5f * dt * dq.X, q.Y + 0.5f * dt * dq.Y,
                q.Z + 0.5f * dt * dq.Z, q.W + 0.5f * dt * dq.W));
        }
        // The solver moves the centre of mass, so the transform's origin is found back from it
        // using the new rotation.
        Vector3 p = com - Vector3.Transform(body.LocalCenterOfMass, q);
        Vector3 mask = body.LinearMask;
        // Frozen axes keep their coordinate exactly, whatever the rotation did to the centre of mass.
        p = new Vector3(mask.X == 0f ? sb.Position.X : p.X, mask.Y == 0f ? sb.Position.Y : p.Y,
            mask.Z == 0f ? sb.Position.Z : p.Z);
        if (body.AngularMask == Vector3.Zero) q = sb.Rotation;

        if (!MathX.IsFinite(p) || !MathX.IsFinite(q) || !MathX.IsFinite(v) || !MathX.IsFinite(w))
        {
            WarnLimited("pose", $"{body}: the simulation produced a non-finite state; the body was kept in place at rest.");
            p = sb.Position;
            q = sb.Rotation;
            v = w = Vector3.Zero;
        }

        Transform t = body.Transform;
        t.SetPositionAndRotation(p, q);
        // Read after the write, so the next step does not mistake this move for an outside one.
        body.WrittenTransformVersion = t.Version;
        body.LinearVelocity = v;
        body.AngularVelocityWorld = w;

        // Still being pushed out of an overlap (pseudo velocity) keeps a body awake.
        Vector3 vAll = v + sb.PV, wAll = w + sb.PW;
        if (vAll.LengthSquared() < SleepLinearSpeed * SleepLinearSpeed &&
            wAll.LengthSquared() < SleepAngularSpeed * SleepAngularSpeed)
        {
            // Sleep needs SleepDelay of unbroken stillness, about 25 steps at dt 0.02; one faster
            // step restarts the count.
            body.SleepTimer += dt;
            if (body.SleepTimer >= SleepDelay) body.Sleep();
        }
        else
        {
            body.SleepTimer = 0f;
        }

        Vector3 displacement = v * dt;
        for (int k = 0; k < body.Colliders.Count; k++)
        {
            Collider c = body.Colliders[k];
            // Must precede UpdateProxy, which reads the shape's bounds.
            c.RefreshShapeIfStale();
            UpdateProxy(c, displacement);
        }
    }
}
