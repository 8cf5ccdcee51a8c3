using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>Plants the feet of a posed rig on uneven ground. For each foot a ray is cast down through the
/// foot's animated position; the ground's height under each foot relative to the character's base plane
/// becomes that foot's offset (damped over time). The pelvis drops by the lower foot's offset so that foot
/// can reach, each leg is bent by two-bone IK onto its offset, and feet tilt to the ground normal.</summary>
public sealed class FootGrounding
{
    private readonly int[] _upper = new int[2];
    private readonly int[] _lower = new int[2];
    private readonly int[] _foot = new int[2];
    private readonly float[] _offset = new float[2];
    private readonly Quaternion[] _tilt = [Quaternion.Identity, Quaternion.Identity];
    private float _pelvisOffset;

    public FootGrounding(Rig rig)
    {
        _upper[0] = rig.FindBone(HumanBodyBones.LeftUpperLeg);
        _lower[0] = rig.FindBone(HumanBodyBones.LeftLowerLeg);
        _foot[0] = rig.FindBone(HumanBodyBones.LeftFoot);
        _upper[1] = rig.FindBone(HumanBodyBones.RightUpperLeg);
        _lower[1] = rig.FindBone(HumanBodyBones.RightLowerLeg);
        _foot[1] = rig.FindBone(HumanBodyBones.RightFoot);
        Hips = rig.FindBone(HumanBodyBones.Hips);
    }

    public int Hips { get; }

    /// <summary>How far above and below the animated foot the ground is searched.</summary>
    public float MaxStep { get; set; } = 0.5f;

    /// <summary>Rate (per second) at which foot and pelvis offsets follow the ground.</summary>
    public float Speed { get; set; } = 12f;

    public bool RotateFeet { get; set; } = true;

    /// <summary>Current damped offset of a foot (0 left, 1 right) in world units.</summary>
    public float FootOffset(int side) => _offset[side];

    public float PelvisOffset => _pelvisOffset;

    public void Reset()
    {
        _offset[0] = _offset[1] = 0f;
        _tilt[0] = _tilt[1] = Quaternion.Identity;
        _pelvisOffset = 0f;
    }

    /// <param name="modelToWorld">The character object's local-to-world matrix.</param>
    public void Solve(RigInstance rig, in Matrix4x4 modelToWorld, IGroundProbe probe, int layerMask, float weight, float deltaTime)
    {
        if (Hips < 0 || !(weight > 0f) || !Matrix4x4.Invert(modelToWorld, out Matrix4x4 worldToModel))
        {
            return;
        }

        weight = MathF.Min(weight, 1f);
        float k = deltaTime > 0f ? 1f - MathF.Exp(-Speed * deltaTime) : 0f;
        Vector3 basePoint = modelToWorld.Translation;
        Vector3 down = -Vector3.UnitY;
        Span<float> target = stackalloc float[2];
        Span<Vector3> normals = stackalloc Vector3[2];
        for (int s = 0; s < 2; s++)
        {
            target[s] = 0f;
            normals[s] = Vector3.UnitY;
            if (_foot[s] < 0)
            {
                continue;
            }

            Vector3 footWorld = Vector3.Transform(rig.ModelPositions[_foot[s]], modelToWorld);
            // Cast through the foot at the height of the base plane so lifted feet still find the ground.
            var origin = new Vector3(footWorld.X, basePoint.Y + MaxStep, footWorld.Z);
            if (probe.Raycast(origin, down, MaxStep * 2f, layerMask, out GroundHit hit) && MathX.IsFinite(hit.Point))
            {
                target[s] = hit.Point.Y - basePoint.Y;
                normals[s] = hit.Normal.LengthSquared() > 1e-8f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
            }
        }

        for (int s = 0; s < 2; s++)
        {
            _offset[s] += (target[s] * weight - _offset[s]) * k;
        }

        float pelvisTarget = MathF.Min(0f, MathF.Min(_offset[0], _offset[1]));
        _pelvisOffset += (pelvisTarget - _pelvisOffset) * k;

        // Offsets are world heights; turn them into model-space vectors for the rig.
        Vector3 pelvisModel = Vector3.TransformNormal(new Vector3(0f, _pelvisOffset, 0f), worldToModel);
        rig.OffsetRoot(pelvisModel);
        rig.SolveModelSpace();

        for (int s = 0; s < 2; s++)
        {
            if (_upper[s] < 0 || _lower[s] < 0 || _foot[s] < 0)
            {
                continue;
            }

            int foot = _foot[s];
            Quaternion footRotation = rig.ModelRotations[foot];
            Vector3 lift = Vector3.TransformNormal(new Vector3(0f, _offset[s] - _pelvisOffset, 0f), worldToModel);
            Vector3 goal = rig.ModelPositions[foot] + lift;
            TwoBoneIk.Solve(rig, _upper[s], _lower[s], foot, goal, 1f, -Vector3.UnitX);
            if (RotateFeet)
            {
                Vector3 n = Vector3.Normalize(Vector3.TransformNormal(normals[s], worldToModel));
                Quaternion tiltTarget = QuaternionMath.Nlerp(Quaternion.Identity, QuaternionMath.FromToRotation(Vector3.UnitY, n), weight);
                _tilt[s] = QuaternionMath.Nlerp(_tilt[s], tiltTarget, k);
                rig.SetModelRotation(foot, Quaternion.Normalize(_tilt[s] * footRotation));
                rig.SolveChildren(foot);
            }
        }
    }
}
