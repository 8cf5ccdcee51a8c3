/*
 * Turns each nearby agent into one linear limit on velocity, then searches for a velocity that
 * meets those limits and the speed cap. CrowdSimulation reuses one instance for agent after agent,
 * so each needs the order Begin, AddNeighbour per neighbour, Solve. The calls share the line
 * buffer and its count. Solve first treats the limits as strict; if they can't all hold, it
 * continues from the line that failed and accepts the smallest worst violation instead.
 */
using System.Numerics;

namespace Silverback.Platform.Navigation;

/// <summary>
/// Optimal reciprocal collision avoidance in the horizontal plane (van den Berg et al., "Reciprocal
/// n-body collision avoidance"): each neighbour cuts the velocity space with a half-plane of the
/// velocities that stay collision-free for the time horizon; a small linear program then finds the
/// permitted velocity closest to the preferred one. Buffers are fixed; solving allocates nothing.
/// </summary>
internal sealed class OrcaSolver
{
    private const float Epsilon = 1e-5f;

    /// <summary>
    /// A velocity v is permitted when it lies on or to the left of the line, that is when
    /// Det(Direction, Point - v) &lt;= 0. Direction must have unit length, because the solver reads
    /// the determinants as distances.
    /// </summary>
    private struct Line
    {
        public Vector2 Point;
        public Vector2 Direction;
    }

    private readonly Line[] _lines;
    /// <summary>
    /// Scratch for LinearProgram3, which writes at most one entry per earlier line, so the size of
    /// _lines is enough.
    /// </summary>
    private readonly Line[] _projected;
    private int _count;

    public OrcaSolver(int maxNeighbours)
    {
        _lines = new Line[maxNeighbours];
        _projected = new Line[maxNeighbours];
    }

    public int Capacity => _lines.Length;

    public void Begin() => _count = 0;

    /// <summary>
    /// Adds the constraint of one neighbour. <paramref name="responsibility"/> is the share of the
    /// avoidance this agent takes: 0.5 when the other avoids too, 1 when it does not.
    /// </summary>
    public void AddNeighbour(Vector2 position, Vector2 velocity, float radius,
        Vector2 otherPosition, Vector2 otherVelocity, float otherRadius,
        float timeHorizon, float timeStep, float responsibility)
    {
        // Further neighbours are dropped silently once the buffer is full; the caller adds the
        // nearest first, so those would be the farthest.
        if (_count == _lines.Length) return;
        Vector2 relativePosition = otherPosition - position;
        Vector2 relativeVelocity = velocity - otherVelocity;
        float distSq = relativePosition.LengthSquared();
        float combinedRadius = radius + otherRadius;
        float combinedRadiusSq = combinedRadius * combinedRadius;
        Line line;
        Vector2 u;

        if (distSq > combinedRadiusSq)
        {
            float invTimeHorizon = 1f / timeHorizon;
            Vector2 w = relativeVelocity - invTimeHorizon * relativePosition;
            float wLengthSq = w.LengthSquared();
            float dot1 = Vector2.Dot(w, relativePosition);
            // Head-on example: other agent 4 ahead on X, velocities 1 and -1, combined radius 1,
            // horizon 1. Then w = (-2, 0), dot1 = -8 and 64 > 4, so the circle applies: u = (1,
            // 0), and with responsibility 0.5 the line passes through (1.5, 0), capping X speed at
            // 1.5. The strict dot1 < 0 also keeps a zero w away from the division by its length.
            if (dot1 < 0f && dot1 * dot1 > combinedRadiusSq * wLengthSq)
            {
                // Closest to the cut-off circle of the velocity obstacle.
                float wLength = MathF.Sqrt(wLengthSq);
                Vector2 unitW = w / wLength;
                line.Direction = new Vector2(unitW.Y, -unitW.X);
                u = (combinedRadius * invTimeHorizon - wLength) * unitW;
            }
            else
            {
                // Closest to one of the obstacle's legs.
                float leg = MathF.Sqrt(distSq - combinedRadiusSq);
                // The sign tells which side of the line between the agents w lies on, and so which
                // leg is nearer. The right leg is negated so that the permitted side stays on the
                // left of both.
                if (Det(relativePosition, w) > 0f)
                {
                    line.Direction = new Vector2(
                        relativePosition.X * leg - relativePosition.Y * combinedRadius,
                        relativePosition.X * combinedRadius + relativePosition.Y * leg) / distSq;
                }
                else
                {
                    line.Direction = -new Vector2(
                        relativePosition.X * leg + relativePosition.Y * combinedRadius,
                        -relativePosition.X * combinedRadius + relativePosition.Y * leg) / distSq;
                }
                float dot2 = Vector2.Dot(relativeVelocity, line.Direction);
                u = dot2 * line.Direction - relativeVelocity;
            }
        }
        else
        {
            // Already overlapping: separate within one time step.
            float invTimeStep = 1f / timeStep;
            Vector2 w = relativeVelocity - invTimeStep * relativePosition;
            float wLength = w.Length();
            // With w near zero there is no direction to normalise, so a fixed axis avoids dividing
            // by zero.
            Vector2 unitW = wLength > Epsilon ? w / wLength : new Vector2(1f, 0f);
            line.Direction = new Vector2(unitW.Y, -unitW.X);
            u = (combinedRadius * invTimeStep - wLength) * unitW;
        }

        // u is the smallest change of relative velocity that reaches the boundary; this agent
        // makes only its share of it.
        line.Point = velocity + responsibility * u;
        _lines[_count++] = line;
    }

    /// <summary>The permitted velocity nearest to <paramref name="preferred"/>, at most <paramref name="maxSpeed"/> long.</summary>
    public Vector2 Solve(Vector2 preferred, float maxSpeed)
    {
        Vector2 result = default;
        int failed = LinearProgram2(_lines, _count, maxSpeed, preferred, false, ref result);
        // A result below _count is the index of the first line that could not be met; later lines
        // have not been tested yet, so the fallback starts there.
        if (failed < _count)
            LinearProgram3(failed, maxSpeed, ref result);
        return result;
    }

    private static float Det(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Finds the best point on line lineNo that is inside the speed circle and permitted by the
    /// lines before it; false when no such point exists.
    /// </summary>
    private static bool LinearProgram1(Line[] lines, int lineNo, float radius, Vector2 optVelocity, bool directionOpt, ref Vector2 result)
    {
        float dotProduct = Vector2.Dot(lines[lineNo].Point, lines[lineNo].Direction);
        // Negative when the whole line lies outside the speed circle. For Point (1.5, 0),
        // Direction (0, 1) and radius 2.5 it is 4, so t runs from -2 to 2.
        float discriminant = dotProduct * dotProduct + radius * radius - lines[lineNo].Point.LengthSquared();
        if (discriminant < 0f) return false;

        float sqrtDiscriminant = MathF.Sqrt(discriminant);
        float tLeft = -dotProduct - sqrtDiscriminant;
        float tRight = -dotProduct + sqrtDiscriminant;
        for (int i = 0; i < lineNo; i++)
        {
            float denominator = Det(lines[lineNo].Direction, lines[i].Direction);
            float numerator = Det(lines[i].Direction, lines[lineNo].Point - lines[i].Point);
            if (MathF.Abs(denominator) <= Epsilon)
            {
                // The lines are parallel, so this one is either wholly permitted by line i or
                // wholly forbidden.
                if (numerator < 0f) return false;
                continue;
            }
            float t = numerator / denominator;
            // Line i permits t * denominator <= numerator, so the sign of the denominator decides
            // which end of the interval it trims.
            if (denominator >= 0f) tRight = MathF.Min(tRight, t);
            else tLeft = MathF.Max(tLeft, t);
            if (tLeft > tRight) return false;
        }

        if (directionOpt)
        {
            // A direction has no nearest point to aim for, so the best answer is always one end of
            // the interval.
            result = Vector2.Dot(optVelocity, lines[lineNo].Direction) > 0f
                ? lines[lineNo].Point + tRight * lines[lineNo].Direction
                : lines[lineNo].Point + tLeft * lines[lineNo].Direction;
        }
        else
        {
            float t = Vector2.Dot(lines[lineNo].Direction, optVelocity - lines[lineNo].Point);
            t = Math.Clamp(t, tLeft, tRight);
            result = lines[lineNo].Point + t * lines[lineNo].Direction;
        }
        return true;
    }

    private static int LinearProgram2(Line[] lines, int count, float radius, Vector2 optVelocity, bool directionOpt, ref Vector2 result)
    {
        // optVelocity must be a unit vector here, so the search starts on the rim of the speed
        // circle.
        if (directionOpt) result = optVelocity * radius;
        else if (optVelocity.LengthSquared() > radius * radius) result = Vector2.Normalize(optVelocity) * radius;
        else result = optVelocity;

        for (int i = 0; i < count; i++)
        {
            // A line already satisfied leaves the optimum unchanged; a violated one forces the new
            // optimum onto itself, which reduces the search to one dimension.
            if (Det(lines[i].Direction, lines[i].Point - result) > 0f)
            {
                Vector2 temp = result;
                if (!LinearProgram1(lines, i, radius, optVelocity, directionOpt, ref result))
                {
                    result = temp;
                    return i;
                }
            }
        }
        return count;
    }

    private void LinearProgram3(int beginLine, float radius, ref Vector2 result)
    {
        // Deepest violation accepted so far; lines violated by no more than this need no work.
        float distance = 0f;
        for (int i = beginLine; i < _count; i++)
        {
            if (Det(_lines[i].Direction, _lines[i].Point - result) <= distance) continue;

            int projected = 0;
            for (int j = 0; j < i; j++)
            {
                Line line;
                float determinant = Det(_lines[i].Direction, _lines[j].Direction);
                if (MathF.Abs(determinant) <= Epsilon)
                {
                    // Lines facing the same way yield no boundary between them; opposed ones are
                    // equally violated midway, hence the averaged point.
                    if (Vector2.Dot(_lines[i].Direction, _lines[j].Direction) > 0f) continue;
                    line.Point = 0.5f * (_lines[i].Point + _lines[j].Point);
                }
                else
                {
                    line.Point = _lines[i].Point + Det(_lines[j].Direction, _lines[i].Point - _lines[j].Point) / determinant * _lines[i].Direction;
                }
                // Along this direction lines i and j are violated equally; its left side holds the
                // velocities that violate j no more than i.
                var dir = _lines[j].Direction - _lines[i].Direction;
                float len = dir.Length();
                line.Direction = len > Epsilon ? dir / len : _lines[j].Direction;
                _projected[projected++] = line;
            }

            Vector2 temp = result;
            // The left normal of line i points straight into its permitted side, so maximising
            // along it reduces that line's violation as far as the projected lines allow.
            var opt = new Vector2(-_lines[i].Direction.Y, _lines[i].Direction.X);
            // LinearProgram2 may have moved result before failing, so the earlier answer has to be
            // put back.
            if (LinearProgram2(_projected, projected, radius, opt, true, ref result) < projected)
                result = temp;
            distance = Det(_lines[i].Direction, _lines[i].Point - result);
        }
    }
}
