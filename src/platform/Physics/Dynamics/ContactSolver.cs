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

/// <summary>One contact point prepared for the solver.</summary>
internal struct SolverContact
{
    public int A, B;           // solver body indices, -1 for static geometry
    public Vector3 Normal, T1, T2, RA, RB;
    public float Separation, Friction, TargetVelocity;
    public float NormalMass, T1Mass, T2Mass;
    public float Jn, Jt1, Jt2, Jp;
}

/// <summary>
/// Sequential-impulse contact solver. Velocities are solved without position bias (so resting bodies gain no
/// energy); overlaps are removed by a separate pass on pseudo velocities. Contacts that are still apart
/// (speculative) let bodies approach only up to the surface within the step, which stops fast bodies at thin
/// geometry.
/// </summary>
internal sealed class ContactSolver
{
    public const float Slop = 0.005f;
    private const float PositionBeta = 0.3f;
    private const float MaxPositionCorrection = 0.2f;
    private const float RestitutionThreshold = 1f;

    public SolverBody[] Bodies = new SolverBody[64];
    public SolverContact[] Contacts = new SolverContact[256];
    public int BodyCount;
    public int ContactCount;

    public int VelocityIterations = 10;
    public int PositionIterations = 4;

    public void Reset()
    {
        BodyCount = 0;
        ContactCount = 0;
    }

    public int AddBody(in SolverBody body)
    {
        if (BodyCount == Bodies.Length) Array.Resize(ref Bodies, Bodies.Length * 2);
        Bodies[BodyCount] = body;
        return BodyCount++;
    }

    public bool AddContact(int a, int b, Vector3 point, Vector3 normal, float separation, float friction,
        float restitution, float dt, Vector3 warmStart)
    {
        if (ContactCount == Contacts.Length) Array.Resize(ref Contacts, Contacts.Length * 2);
        ref SolverContact c = ref Contacts[ContactCount];
        c.A = a;
        c.B = b;
        c.Normal = normal;
        Vectors.OrthonormalBasis(normal, out c.T1, out c.T2);
        c.RA = a >= 0 ? point - Bodies[a].Com : Vector3.Zero;
        c.RB = b >= 0 ? point - Bodies[b].Com : Vector3.Zero;
        c.Separation = separation;
        c.Friction = friction;
        c.Jp = 0f;
        // Speculative contacts start cold: their impulse depends on this step's approach speed.
        bool warm = separation <= 0f;
        c.Jn = warm ? warmStart.X : 0f;
        c.Jt1 = warm ? warmStart.Y : 0f;
        c.Jt2 = warm ? warmStart.Z : 0f;
        c.NormalMass = InverseEffectiveMass(a, b, c.RA, c.RB, normal);
        if (!(c.NormalMass > 1e-9f)) return false; // nothing here can move along the normal
        c.NormalMass = 1f / c.NormalMass;
        float k1 = InverseEffectiveMass(a, b, c.RA, c.RB, c.T1), k2 = InverseEffectiveMass(a, b, c.RA, c.RB, c.T2);
        c.T1Mass = k1 > 1e-9f ? 1f / k1 : 0f;
        c.T2Mass = k2 > 1e-9f ? 1f / k2 : 0f;

        float vn = Vector3.Dot(RelativeVelocity(ref c), normal);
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

    private float InverseEffectiveMass(int a, int b, Vector3 ra, Vector3 rb, Vector3 d)
    {
        float k = 0f;
        if (a >= 0)
        {
            ref SolverBody ba = ref Bodies[a];
            Vector3 rn = Vector3.Cross(ra, d);
            k += Vector3.Dot(d, ba.InvMass * d) + Vector3.Dot(rn, ba.InvInertia.Transform(rn));
        }
        if (b >= 0)
        {
            ref SolverBody bb = ref Bodies[b];
            Vector3 rn = Vector3.Cross(rb, d);
            k += Vector3.Dot(d, bb.InvMass * d) + Vector3.Dot(rn, bb.InvInertia.Transform(rn));
        }
        return k;
    }

    private Vector3 RelativeVelocity(ref SolverContact c)
    {
        Vector3 v = Vector3.Zero;
        if (c.A >= 0) v += Bodies[c.A].V + Vector3.Cross(Bodies[c.A].W, c.RA);
        if (c.B >= 0) v -= Bodies[c.B].V + Vector3.Cross(Bodies[c.B].W, c.RB);
        return v;
    }

    private Vector3 RelativePseudoVelocity(ref SolverContact c)
    {
        Vector3 v = Vector3.Zero;
        if (c.A >= 0) v += Bodies[c.A].PV + Vector3.Cross(Bodies[c.A].PW, c.RA);
        if (c.B >= 0) v -= Bodies[c.B].PV + Vector3.Cross(Bodies[c.B].PW, c.RB);
        return v;
    }

    private void ApplyImpulse(ref SolverContact c, Vector3 impulse)
    {
        if (c.A >= 0)
        {
            ref SolverBody a = ref Bodies[c.A];
            a.V += a.InvMass * impulse;
            a.W += a.InvInertia.Transform(Vector3.Cross(c.RA, impulse));
        }
        if (c.B >= 0)
        {
            ref SolverBody b = ref Bodies[c.B];
            b.V -= b.InvMass * impulse;
            b.W -= b.InvInertia.Transform(Vector3.Cross(c.RB, impulse));
        }
    }

    private void ApplyPseudoImpulse(ref SolverContact c, Vector3 impulse)
    {
        if (c.A >= 0)
        {
            ref SolverBody a = ref Bodies[c.A];
            a.PV += a.InvMass * impulse;
            a.PW += a.InvInertia.Transform(Vector3.Cross(c.RA, impulse));
        }
        if (c.B >= 0)
        {
            ref SolverBody b = ref Bodies[c.B];
            b.PV -= b.InvMass * impulse;
            b.PW -= b.InvInertia.Transform(Vector3.Cross(c.RB, impulse));
        }
    }

    public void Solve(float dt)
    {
        for (int i = 0; i < ContactCount; i++)
        {
            ref SolverContact c = ref Contacts[i];
            if (c.Jn != 0f || c.Jt1 != 0f || c.Jt2 != 0f)
                ApplyImpulse(ref c, c.Normal * c.Jn + c.T1 * c.Jt1 + c.T2 * c.Jt2);
        }
        for (int it = 0; it < VelocityIterations; it++)
        {
            for (int i = 0; i < ContactCount; i++)
            {
                ref SolverContact c = ref Contacts[i];
                Vector3 vr = RelativeVelocity(ref c);

                // Friction first, bounded by the normal impulse of the previous iteration.
                float maxF = c.Friction * c.Jn;
                if (c.T1Mass > 0f)
                {
                    float lambda = -Vector3.Dot(vr, c.T1) * c.T1Mass;
                    float old = c.Jt1;
                    c.Jt1 = Math.Clamp(old + lambda, -maxF, maxF);
                    ApplyImpulse(ref c, c.T1 * (c.Jt1 - old));
                }
                if (c.T2Mass > 0f)
                {
                    vr = RelativeVelocity(ref c);
                    float lambda = -Vector3.Dot(vr, c.T2) * c.T2Mass;
                    float old = c.Jt2;
                    c.Jt2 = Math.Clamp(old + lambda, -maxF, maxF);
                    ApplyImpulse(ref c, c.T2 * (c.Jt2 - old));
                }

                vr = RelativeVelocity(ref c);
                float vn = Vector3.Dot(vr, c.Normal);
                float jn = (c.TargetVelocity - vn) * c.NormalMass;
                float oldN = c.Jn;
                c.Jn = MathF.Max(oldN + jn, 0f);
                ApplyImpulse(ref c, c.Normal * (c.Jn - oldN));
            }
        }

        for (int it = 0; it < PositionIterations; it++)
        {
            for (int i = 0; i < ContactCount; i++)
            {
                ref SolverContact c = ref Contacts[i];
                if (c.Separation >= -Slop) continue;
                float correction = MathF.Min(-c.Separation - Slop, MaxPositionCorrection);
                float target = PositionBeta * correction / dt;
                float vn = Vector3.Dot(RelativePseudoVelocity(ref c), c.Normal);
                float jp = (target - vn) * c.NormalMass;
                float old = c.Jp;
                c.Jp = MathF.Max(old + jp, 0f);
                ApplyPseudoImpulse(ref c, c.Normal * (c.Jp - old));
            }
        }
    }
}
