using System.Numerics;

namespace Silverback.Platform.Physics;

/// <summary>A body's state for one step of the solver.</summary>
internal struct SolverBody
{
    public Vector3 V, W;       // velocity
    public Vector3 PV, PW;     // pseudo velocity: position correction only, discarded after the step
    public Vector3 InvMass;    // inverse mass per world axis (0 on frozen axes)
    public Mat3 InvInertia;    // world inverse inertia, zero about frozen axes
    public Vector3 Com;        // world centre of mass
    public Vector3 Position;   // body origin at the start of the step
    public Quaternion Rotation;
}

/// <summary>
/// One contact point prepared for the solver. Every direction the solver pushes along (normal, two tangents)
/// has its per-body linear and angular responses precomputed, so an iteration is dot products and adds.
/// </summary>
internal struct SolverContact
{
    public int A, B;           // solver body indices; 0 is the immovable world
    public Vector3 Normal, T1, T2;
    public Axis N, F1, F2;
    public float Separation, Friction, TargetVelocity;
    public float Jn, Jt1, Jt2, Jp;

    /// <summary>One push direction: lever arms and how an impulse of 1 along it changes each body.</summary>
    public struct Axis
    {
        public Vector3 ArmA, ArmB;         // rA x d, rB x d
        public Vector3 LinearA, LinearB;   // inverse mass times d
        public Vector3 AngularA, AngularB; // inverse inertia times the arm
        public float Mass;                 // 1 / effective inverse mass, 0 when nothing can move along d
    }
}

/// <summary>
/// Sequential-impulse contact solver. Velocities are solved without position bias (so resting bodies gain no
/// energy); overlaps are removed by a separate pass on pseudo velocities. Contacts that are still apart
/// (speculative) let bodies approach only up to the surface within the step, which stops fast bodies at thin
/// geometry. Slot 0 of the bodies is the immovable world, so static contacts need no special case.
/// </summary>
internal sealed class ContactSolver
{
    public const float Slop = 0.005f;
    private const float PositionBeta = 0.3f;
    private const float MaxPositionCorrection = 0.2f;
    private const float RestitutionThreshold = 1f;

    public SolverBody[] Bodies = new SolverBody[64];
    public SolverContact[] Contacts = new SolverContact[256];
    public int BodyCount = 1;
    public int ContactCount;

    public int VelocityIterations = 10;
    public int PositionIterations = 4;

    public void Reset()
    {
        Bodies[0] = default;
        BodyCount = 1;
        ContactCount = 0;
    }

    public int AddBody(in SolverBody body)
    {
        if (BodyCount == Bodies.Length) Array.Resize(ref Bodies, Bodies.Length * 2);
        Bodies[BodyCount] = body;
        return BodyCount++;
    }

    /// <summary>Adds a contact between body a and body b (-1 for static geometry); false when it cannot act.</summary>
    public bool AddContact(int a, int b, Vector3 point, Vector3 normal, float separation, float friction,
        float restitution, float dt, Vector3 warmStart)
    {
        if (a < 0) a = 0;
        if (b < 0) b = 0;
        if (ContactCount == Contacts.Length) Array.Resize(ref Contacts, Contacts.Length * 2);
        ref SolverContact c = ref Contacts[ContactCount];
        ref SolverBody ba = ref Bodies[a];
        ref SolverBody bb = ref Bodies[b];
        c.A = a;
        c.B = b;
        c.Normal = normal;
        Vectors.OrthonormalBasis(normal, out c.T1, out c.T2);
        Vector3 ra = a > 0 ? point - ba.Com : Vector3.Zero;
        Vector3 rb = b > 0 ? point - bb.Com : Vector3.Zero;
        Prepare(ref c.N, ref ba, ref bb, ra, rb, normal);
        if (!(c.N.Mass > 0f)) return false; // nothing here can move along the normal
        Prepare(ref c.F1, ref ba, ref bb, ra, rb, c.T1);
        Prepare(ref c.F2, ref ba, ref bb, ra, rb, c.T2);
        c.Separation = separation;
        c.Friction = friction;
        c.Jp = 0f;
        // Speculative contacts start cold: their impulse depends on this step's approach speed.
        bool warm = separation <= 0f;
        c.Jn = warm ? warmStart.X : 0f;
        c.Jt1 = warm ? warmStart.Y : 0f;
        c.Jt2 = warm ? warmStart.Z : 0f;

        float vn = Speed(ref c.N, ref ba, ref bb, normal);
        bool bounces = restitution > 0f && vn < -RestitutionThreshold;
        if (separation > 0f)
        {
            // Still apart: it may approach up to touching within this step. A bouncy body that would arrive
            // during this step bounces now, so the speculative stop does not eat its energy.
            c.TargetVelocity = bounces && vn * dt < -separation ? -restitution * vn : -separation / dt;
        }
        else
        {
            c.TargetVelocity = bounces ? -restitution * vn : 0f;
        }
        ContactCount++;
        return true;
    }

    private static void Prepare(ref SolverContact.Axis axis, ref SolverBody a, ref SolverBody b, Vector3 ra, Vector3 rb,
        Vector3 d)
    {
        axis.ArmA = Vector3.Cross(ra, d);
        axis.ArmB = Vector3.Cross(rb, d);
        axis.LinearA = a.InvMass * d;
        axis.LinearB = b.InvMass * d;
        axis.AngularA = a.InvInertia.Transform(axis.ArmA);
        axis.AngularB = b.InvInertia.Transform(axis.ArmB);
        float k = Vector3.Dot(d, axis.LinearA) + Vector3.Dot(axis.ArmA, axis.AngularA) +
                  Vector3.Dot(d, axis.LinearB) + Vector3.Dot(axis.ArmB, axis.AngularB);
        axis.Mass = k > 1e-9f ? 1f / k : 0f;
    }

    /// <summary>Relative speed of A away from B along a push direction.</summary>
    private static float Speed(ref SolverContact.Axis axis, ref SolverBody a, ref SolverBody b, Vector3 d) =>
        Vector3.Dot(a.V - b.V, d) + Vector3.Dot(a.W, axis.ArmA) - Vector3.Dot(b.W, axis.ArmB);

    private static float PseudoSpeed(ref SolverContact.Axis axis, ref SolverBody a, ref SolverBody b, Vector3 d) =>
        Vector3.Dot(a.PV - b.PV, d) + Vector3.Dot(a.PW, axis.ArmA) - Vector3.Dot(b.PW, axis.ArmB);

    private static void Apply(ref SolverContact.Axis axis, ref SolverBody a, ref SolverBody b, float impulse)
    {
        a.V += axis.LinearA * impulse;
        a.W += axis.AngularA * impulse;
        b.V -= axis.LinearB * impulse;
        b.W -= axis.AngularB * impulse;
    }

    public void Solve(float dt)
    {
        SolverBody[] bodies = Bodies;
        for (int i = 0; i < ContactCount; i++)
        {
            ref SolverContact c = ref Contacts[i];
            ref SolverBody a = ref bodies[c.A];
            ref SolverBody b = ref bodies[c.B];
            if (c.Jn != 0f) Apply(ref c.N, ref a, ref b, c.Jn);
            if (c.Jt1 != 0f) Apply(ref c.F1, ref a, ref b, c.Jt1);
            if (c.Jt2 != 0f) Apply(ref c.F2, ref a, ref b, c.Jt2);
        }

        for (int it = 0; it < VelocityIterations; it++)
        {
            for (int i = 0; i < ContactCount; i++)
            {
                ref SolverContact c = ref Contacts[i];
                ref SolverBody a = ref bodies[c.A];
                ref SolverBody b = ref bodies[c.B];

                // Friction first, bounded by the normal impulse of the previous iteration.
                float maxF = c.Friction * c.Jn;
                if (c.F1.Mass > 0f)
                {
                    float old = c.Jt1;
                    c.Jt1 = Math.Clamp(old - Speed(ref c.F1, ref a, ref b, c.T1) * c.F1.Mass, -maxF, maxF);
                    Apply(ref c.F1, ref a, ref b, c.Jt1 - old);
                }
                if (c.F2.Mass > 0f)
                {
                    float old = c.Jt2;
                    c.Jt2 = Math.Clamp(old - Speed(ref c.F2, ref a, ref b, c.T2) * c.F2.Mass, -maxF, maxF);
                    Apply(ref c.F2, ref a, ref b, c.Jt2 - old);
                }

                float oldN = c.Jn;
                c.Jn = MathF.Max(oldN + (c.TargetVelocity - Speed(ref c.N, ref a, ref b, c.Normal)) * c.N.Mass, 0f);
                Apply(ref c.N, ref a, ref b, c.Jn - oldN);
            }
        }

        for (int it = 0; it < PositionIterations; it++)
        {
            for (int i = 0; i < ContactCount; i++)
            {
                ref SolverContact c = ref Contacts[i];
                if (c.Separation >= -Slop) continue;
                ref SolverBody a = ref bodies[c.A];
                ref SolverBody b = ref bodies[c.B];
                float correction = MathF.Min(-c.Separation - Slop, MaxPositionCorrection);
                float target = PositionBeta * correction / dt;
                float old = c.Jp;
                c.Jp = MathF.Max(old + (target - PseudoSpeed(ref c.N, ref a, ref b, c.Normal)) * c.N.Mass, 0f);
                float delta = c.Jp - old;
                a.PV += c.N.LinearA * delta;
                a.PW += c.N.AngularA * delta;
                b.PV -= c.N.LinearB * delta;
                b.PW -= c.N.AngularB * delta;
            }
        }
        // The world slot must stay still whatever was pushed into it.
        bodies[0] = default;
    }
}
