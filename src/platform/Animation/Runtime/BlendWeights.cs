/*
 * Spreads a weight of 1 from the root motion down to its clips. Each tree splits the weight it
 * receives among its children, so nested shares multiply on the way down. The offset advances by
 * one per clip, which is why children of zero weight are visited too: skipping one would shift
 * later weights onto the wrong leaves.
 */
using System.Numerics;

namespace Silverback.Platform.Animation;

/// <summary>Computes the clip weights of a state's motion (clip or nested blend trees) from the current
/// parameter values, depth first, into a flat array matching the controller's leaf order.</summary>
internal static class BlendWeights
{
    /// <summary>
    /// The array needs room for each leaf of the motion; entries past the last leaf keep their old
    /// values.
    /// </summary>
    public static void Compute(Motion motion, AnimatorParameterValues parameters, float[] weights)
    {
        int offset = 0;
        Fill(motion, 1f, parameters, weights, ref offset);
    }

    private static void Fill(Motion motion, float weight, AnimatorParameterValues parameters, float[] weights, ref int offset)
    {
        switch (motion)
        {
            case ClipMotion:
                weights[offset++] = weight;
                return;
            case BlendTree1D tree:
                Fill1D(tree, weight, parameters, weights, ref offset);
                return;
            case BlendTree2D tree:
                Fill2D(tree, weight, parameters, weights, ref offset);
                return;
        }
    }

    private static void Fill1D(BlendTree1D tree, float weight, AnimatorParameterValues parameters, float[] weights, ref int offset)
    {
        float v = parameters.ReadAsFloat(tree.Parameter);
        float[] th = tree.Thresholds;
        int n = th.Length;
        int lo = 0;
        int hi = 0;
        float t = 0f;
        // Non-finite values take the first child. The two end cases also leave the search below a
        // value strictly inside the range, so hi stays a valid index. Thresholds must ascend.
        if (!float.IsFinite(v) || v <= th[0])
        {
            lo = hi = 0;
        }
        else if (v >= th[n - 1])
        {
            lo = hi = n - 1;
        }
        else
        {
            while (lo + 1 < n && th[lo + 1] <= v)
            {
                lo++;
            }

            hi = lo + 1;
            // Thresholds 0, 2, 6 with value 3 give lo 1, hi 2 and t 0.25, so the children get 0,
            // 0.75 and 0.25.
            t = (v - th[lo]) / (th[hi] - th[lo]);
        }

        for (int i = 0; i < n; i++)
        {
            float w = i == lo ? (lo == hi ? 1f : 1f - t) : i == hi ? t : 0f;
            Fill(tree.Children[i], weight * w, parameters, weights, ref offset);
        }
    }

    private static void Fill2D(BlendTree2D tree, float weight, AnimatorParameterValues parameters, float[] weights, ref int offset)
    {
        var p = new Vector2(parameters.ReadAsFloat(tree.ParameterX), parameters.ReadAsFloat(tree.ParameterY));
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
        {
            p = Vector2.Zero;
        }

        Vector2[] pos = tree.Positions;
        int n = pos.Length;
        Span<float> w = n <= 32 ? stackalloc float[n] : new float[n];
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            // Gradient band: a child's influence falls off along the line toward every other child.
            float wi = 1f;
            Vector2 pi = pos[i];
            for (int j = 0; j < n && wi > 0f; j++)
            {
                if (j == i)
                {
                    continue;
                }

                Vector2 d = pos[j] - pi;
                // Falls from 1 at this child to 0 at the other, and the smallest result wins. With
                // children at (0,0) and (2,0) and the point at (0.5,0), they get 0.75 and 0.25.
                float h = 1f - Vector2.Dot(p - pi, d) / d.LengthSquared();
                wi = MathF.Min(wi, Math.Clamp(h, 0f, 1f));
            }

            w[i] = wi;
            sum += wi;
        }

        // With no influence left to divide by, the nearest child takes the whole weight, the
        // earlier one on a tie.
        if (sum <= 1e-6f)
        {
            int nearest = 0;
            float best = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                float d = Vector2.DistanceSquared(p, pos[i]);
                if (d < best)
                {
                    best = d;
                    nearest = i;
                }
            }

            w.Clear();
            w[nearest] = 1f;
            sum = 1f;
        }

        for (int i = 0; i < n; i++)
        {
            // Dividing by the sum makes the shares add up to the weight this tree was given.
            Fill(tree.Children[i], weight * w[i] / sum, parameters, weights, ref offset);
        }
    }
}
