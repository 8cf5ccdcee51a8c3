/*
 * Checks the box tree, ray casts and contact generation beneath physics against simpler answers.
 * The tree and height field tests use random input with fixed seeds and compare each result with a
 * plain loop over all boxes or triangles, so a failure can be repeated. The remaining tests
 * compare distances and contacts with values worked out by hand. Two small visitor structs bring
 * results out of the tree; they are passed by ref, because a value written to a copy would be
 * lost.
 */
using System.Numerics;
using Silverback.Platform.Physics;
using Silverback.Platform.Terrains;

namespace Silverback.Platform.Tests.Physics;

public class BroadphaseAndGeometryTests
{
    private struct Collect : IOverlapVisitor
    {
        public List<int> Items;
        public bool Visit(int item)
        {
            Items.Add(item);
            // True asks the tree to go on. The test needs every overlap, so the visitor never
            // stops early.
            return true;
        }
    }

    private struct FirstHit : IRayVisitor
    {
        public Aabb[] Boxes;
        public Vector3 Origin, Direction;
        public int Best;
        /// <summary>
        /// The return value is the ray's new length: a hit shortens it to t, so that farther boxes
        /// can be skipped, and a miss hands back the length unchanged.
        /// </summary>
        public float Visit(int item, float maxDistance)
        {
            // The terrain is stored as item 999 and has no entry in the array of 400 boxes, so it
            // must be passed over before indexing.
            if (item >= Boxes.Length) return maxDistance;
            // Tests the item's own box. The box stored in the tree may be larger, so reaching this
            // visitor does not yet mean a hit.
            if (Boxes[item].IntersectRay(Origin, Vectors.SafeInverse(Direction), maxDistance, out float t) && t < maxDistance)
            {
                Best = item;
                return t;
            }
            return maxDistance;
        }
    }

    [Fact]
    public void The_tree_finds_exactly_what_a_brute_force_scan_finds_through_inserts_moves_and_removals()
    {
        var random = new Random(42);
        var tree = new AabbTree(4);
        var boxes = new Aabb[400];
        var proxies = new int[400];
        var alive = new bool[400];
        Aabb RandomBox()
        {
            var c = new Vector3(random.NextSingle() * 100f, random.NextSingle() * 20f, random.NextSingle() * 100f);
            return Aabb.FromCenterExtents(c, new Vector3(0.2f + random.NextSingle() * 3f));
        }
        for (int i = 0; i < boxes.Length; i++)
        {
            boxes[i] = RandomBox();
            // Two numbers per box: the tree returns a proxy handle for later moves and removals,
            // while i is the item number that visitors receive.
            proxies[i] = tree.CreateProxy(boxes[i], i);
            alive[i] = true;
        }
        for (int round = 0; round < 2000; round++)
        {
            int i = random.Next(boxes.Length);
            // A case whose guard fails does nothing, so a removed box is never moved or removed
            // again. Removal and insertion are equally likely, which leaves about half of the
            // boxes alive after 2000 rounds.
            switch (random.Next(3))
            {
                case 0 when alive[i]:
                    boxes[i] = RandomBox();
                    tree.MoveProxy(proxies[i], boxes[i], 0f, Vector3.Zero);
                    break;
                case 1 when alive[i]:
                    tree.DestroyProxy(proxies[i]);
                    alive[i] = false;
                    break;
                case 2 when !alive[i]:
                    boxes[i] = RandomBox();
                    // The new handle replaces the one that was destroyed, which must not be used
                    // any more.
                    proxies[i] = tree.CreateProxy(boxes[i], i);
                    alive[i] = true;
                    break;
            }
        }
        tree.Validate();
        // A level-sized terrain stays outside the hierarchy but is still found.
        int terrainProxy = tree.CreateProxy(new Aabb(new Vector3(-10f), new Vector3(110f, 30f, 110f)), 999, loose: true);
        // The first pass queries the tree as the random changes left it, the second after a
        // rebuild. The stored handles are used in both, so a rebuild must keep them valid.
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                tree.Rebuild();
                tree.Validate();
                Assert.InRange(tree.Height, 1, 16); // rebuilt top-down: close to log2 of the leaf count
            }
            CheckQueries();
        }
        Assert.True(tree.GetBox(terrainProxy).Contains(Vector3.Zero));

        void CheckQueries()
        {
            for (int q = 0; q < 50; q++)
            {
                Aabb query = RandomBox();
                var found = new Collect { Items = new List<int>() };
                tree.Query(query, ref found);
                // Compares against the tree's stored boxes, since those decide what a query
                // returns. 999 is always expected, because the terrain's box reaches at least 10
                // past the range of query centres on every side.
                var expected = Enumerable.Range(0, boxes.Length).Where(i => alive[i] && tree.GetBox(proxies[i]).Overlaps(query))
                    .Append(999);
                // Both sides are sorted because the order of visits does not matter; an item
                // reported twice would still fail.
                Assert.Equal(expected.OrderBy(x => x), found.Items.OrderBy(x => x));
                // Stored boxes always hold the item's own box.
                foreach (int i in found.Items.Where(i => i != 999)) Assert.True(tree.GetBox(proxies[i]).Contains(boxes[i]));
            }
        }

        // Long rays walk the tree by slabs, short ones by the box around the segment: both must find the nearest.
        foreach (float length in new[] { 500f, 8f })
        {
            for (int r = 0; r < 40; r++)
            {
                var o = new Vector3(random.NextSingle() * 100f, random.NextSingle() * 20f, random.NextSingle() * 100f);
                Vector3 d = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f,
                    random.NextSingle() - 0.5f));
                // Best starts at -1, the same value that the scan below uses for no hit.
                var ray = new FirstHit { Boxes = boxes, Origin = o, Direction = d, Best = -1 };
                tree.Raycast(o, d, length, ref ray);
                int brute = -1;
                float bestT = length;
                for (int i = 0; i < boxes.Length; i++)
                {
                    // Shrinks the limit as it goes, just as the visitor does, so the last box
                    // accepted is the nearest.
                    if (alive[i] && boxes[i].IntersectRay(o, Vectors.SafeInverse(d), bestT, out float t) && t < bestT)
                    {
                        bestT = t;
                        brute = i;
                    }
                }

                Assert.Equal(brute, ray.Best);
            }
        }
    }

    [Fact]
    public void Height_field_rays_match_a_scan_of_every_triangle()
    {
        // 33 samples a side over 64 units make 32 by 32 cells, each 2 wide and split into two
        // triangles: 2048 for every scan.
        var grid = new HeightGrid(33, 33, 64f, 64f);
        var values = new float[33 * 33];
        TerrainNoise.Generate(values, 33, 33, 64f, 64f, seed: 5, octaves: 4, featureSize: 16f, persistence: 0.5f);
        for (int i = 0; i < values.Length; i++) values[i] *= 10f;
        grid.SetHeights(values);
        // Moved off zero, so that a mix-up between world and grid coordinates shows.
        var origin = new Vector3(-10f, 1f, 5f);
        var field = new HeightFieldShape(grid, origin);
        var random = new Random(9);
        int hits = 0;
        for (int n = 0; n < 300; n++)
        {
            // Starts lie in x -20..60 and z -10..70 while the field covers -10..54 and 5..69, so
            // some rays begin beyond its edge.
            var o = new Vector3(random.NextSingle() * 80f - 20f, random.NextSingle() * 20f + 1f, random.NextSingle() * 80f - 10f);
            var d = Vector3.Normalize(new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * -1.5f + 0.3f,
                random.NextSingle() * 2f - 1f));
            bool got = field.Raycast(o, d, 200f, out float t, out Vector3 normal);

            float best = float.PositiveInfinity;
            for (int z = 0; z < 32; z++)
            {
                for (int x = 0; x < 32; x++)
                {
                    for (int h = 0; h < 2; h++)
                    {
                        field.GetWorldTriangle(x, z, h, out Vector3 a, out Vector3 b, out Vector3 c);
                        // Counts front faces only, so the height field must likewise ignore a
                        // triangle that is hit from below.
                        if (RayTriangle.Intersect(o, d, a, b, c, 200f, doubleSided: false, out float tt, out _) && tt < best) best = tt;
                    }
                }
            }

            // An infinite best means that the scan hit nothing; the height field must agree on
            // misses as well as on hits.
            Assert.Equal(float.IsFinite(best), got);
            if (got)
            {
                hits++;
                Assert.Equal(best, t, 1e-3f);
                Assert.True(normal.Y > 0f);
            }
        }
        Assert.True(hits > 100, $"only {hits} of 300 rays hit; the case mix is too easy");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, 2f, 0f, 0f, 2f, 0f, 1f, 2f)]      // parallel, side by side
    [InlineData(0f, 0f, 0f, 2f, 0f, 0f, 1f, 1f, -1f, 1f, 1f, 1f, 1f)]     // crossing, one above the other
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 3f, 0f, 0f, 4f, 0f, 0f, 2f)]      // collinear, end to end
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0.5f, 0f, 0f, 0.5f, 0f, 0f, 0f)]  // a point on the segment
    public void Segment_distances(float ax, float ay, float az, float bx, float by, float bz,
        float cx, float cy, float cz, float dx, float dy, float dz, float distance)
    {
        // Compares the distance between the two returned points, not the points themselves, since
        // parallel segments have many equally close pairs. In the last row the second segment has
        // no length, which must not lead to a division by zero.
        ClosestPoints.SegmentSegment(new(ax, ay, az), new(bx, by, bz), new(cx, cy, cz), new(dx, dy, dz),
            out _, out _, out Vector3 p, out Vector3 q);
        Assert.Equal(distance, Vector3.Distance(p, q), 1e-5f);
    }

    [Fact]
    public void Box_contacts_of_a_box_resting_flat_on_another_are_its_four_bottom_corners()
    {
        // The sizes are half extents: the top box's underside is at 1.49 - 0.5 = 0.99 and the
        // lower box's top is at 1, so they overlap by 0.01.
        var top = WorldShape.Box(new Vector3(0.3f, 1.49f, 0.1f), new Vector3(0.5f), Quaternion.Identity);
        var bottom = WorldShape.Box(Vector3.Zero, new Vector3(1f), Quaternion.Identity);
        var contacts = new ContactBuffer();
        NarrowPhase.Collide(top, bottom, 0.01f, contacts);
        Assert.Equal(4, contacts.Count);
        for (int i = 0; i < contacts.Count; i++)
        {
            // The normal points from the second shape towards the first, here upwards.
            Assert.True(Vector3.Distance(Vector3.UnitY, contacts[i].Normal) < 1e-5f);
            // Separation is negative for an overlap and positive for a gap.
            Assert.Equal(-0.01f, contacts[i].Separation, 1e-4f);
            Assert.Equal(0.5f, MathF.Abs(contacts[i].Point.X - 0.3f), 1e-4f);
        }
        // Swapping the pair reverses the normals.
        NarrowPhase.Collide(bottom, top, 0.01f, contacts);
        // Still four, not eight: each call replaces what the buffer held before.
        Assert.Equal(4, contacts.Count);
        Assert.True(Vector3.Distance(-Vector3.UnitY, contacts[0].Normal) < 1e-5f);
    }

    [Fact]
    public void Speculative_contacts_appear_within_the_margin_and_not_beyond()
    {
        // The sphere's lowest point is at 1.3 - 1 = 0.3 and the floor's top is at 0. The gap of
        // 0.3 lies between the margins 0.2 and 0.4 tried below.
        var sphere = WorldShape.Sphere(new Vector3(0f, 1.3f, 0f), 1f);
        var floor = WorldShape.Box(new Vector3(0f, -1f, 0f), new Vector3(5f, 1f, 5f), Quaternion.Identity);
        var contacts = new ContactBuffer();
        NarrowPhase.Collide(sphere, floor, 0.2f, contacts);
        Assert.Equal(0, contacts.Count);
        NarrowPhase.Collide(sphere, floor, 0.4f, contacts);
        Assert.Equal(1, contacts.Count);
        Assert.Equal(0.3f, contacts[0].Separation, 1e-4f);
    }
}
