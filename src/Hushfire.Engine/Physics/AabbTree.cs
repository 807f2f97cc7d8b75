/*
 * Keeps colliders in a binary tree of boxes held in one growing array, so that ray and overlap
 * queries can skip whole regions of space. Insert returns a node index, which the caller keeps and
 * later hands to Move or Remove. Linking and unlinking a leaf is done by InsertLeaf and
 * RemoveLeaf; Refit then climbs towards the root, recomputing boxes and heights and letting
 * Balance and Rotate even out the two sides. Nodes not in use form a chain that Allocate takes
 * from and Free returns to. Raycast and Query walk down with a pooled stack of indices and pass
 * the colliders they reach to a struct visitor.
 */
using System.Buffers;
using System.Numerics;

namespace Hushfire.Engine;

/// <summary>
/// A dynamic bounding-volume tree of fattened boxes (leaves hold colliders). Inserting picks the
/// sibling of least added area; the tree is rebalanced with rotations on the way up, so queries
/// visit only the branches whose boxes they touch.
/// </summary>
internal sealed class AabbTree
{
    /// <summary>
    /// Marks a missing link; it cannot be 0, because 0 is a valid index and the first one Allocate
    /// gives out.
    /// </summary>
    const int Null = -1;

    /// <summary>
    /// One record serves leaves, branches and free slots. A branch has two children and no Item or
    /// Group; a leaf has exactly one of Item and Group set.
    /// </summary>
    internal struct Node
    {
        public Vector3 Min, Max;
        public int Parent;   // or the next free node
        public int Child1, Child2;
        public int Height;   // -1 for a free node, 0 for a leaf
        public Collider? Item;
        // a leaf that stands for a parked group of colliders (visited member by member)
        public PhysicsWorld.ColliderGroup? Group;
        /// <summary>
        /// Meaningful only for nodes in use: Free also sets Child1 to Null, so a released slot
        /// would pass as a leaf. Height is what tells free slots apart.
        /// </summary>
        public readonly bool IsLeaf => Child1 == Null;
    }

    Node[] nodes = new Node[16];
    int root = Null;
    /// <summary>
    /// Head of the chain of free slots, linked through Parent; Null means the array is full and the
    /// next Allocate must grow it.
    /// </summary>
    int freeList;
    /// <summary>
    /// Counts leaves, not nodes, and a group counts once however many colliders it has.
    /// </summary>
    int count;

    public AabbTree()
    {
        for (int i = 0; i < nodes.Length - 1; i++) { nodes[i].Parent = i + 1; nodes[i].Height = -1; }
        nodes[^1].Parent = Null; nodes[^1].Height = -1;
        freeList = 0;
    }

    public int Count => count;

    /// <summary>Leaves ray casts have tested so far (tests check that a ray touches only what it passes).</summary>
    internal int LeavesVisited;
    public int Root => root;
    /// <summary>
    /// Allocate and Clear replace the array, so a reference obtained here goes stale after an
    /// Insert that grows it or after a Clear.
    /// </summary>
    internal Node[] Nodes => nodes;

    /// <summary>
    /// Every index handed out earlier is void afterwards, since numbering starts again from 0.
    /// LeavesVisited is left as it was.
    /// </summary>
    public void Clear()
    {
        nodes = new Node[16];
        for (int i = 0; i < nodes.Length - 1; i++) { nodes[i].Parent = i + 1; nodes[i].Height = -1; }
        nodes[^1].Parent = Null; nodes[^1].Height = -1;
        freeList = 0; root = Null; count = 0;
    }

    /// <summary>
    /// Takes the head of the free chain, doubling the array first when the chain is empty. A tree
    /// of n leaves uses 2n - 1 nodes, so 16 slots hold 8 leaves (15 nodes) and the ninth leaf,
    /// needing 17, grows the array to 32. Existing indices survive growth, but a ref into the old
    /// array does not.
    /// </summary>
    int Allocate()
    {
        if (freeList == Null)
        {
            int old = nodes.Length;
            Array.Resize(ref nodes, old * 2);
            for (int i = old; i < nodes.Length - 1; i++) { nodes[i].Parent = i + 1; nodes[i].Height = -1; }
            nodes[^1].Parent = Null; nodes[^1].Height = -1;
            freeList = old;
        }
        int id = freeList;
        freeList = nodes[id].Parent;
        // The child links must be set explicitly: a default of 0 would make the new leaf look like
        // a branch leading to node 0.
        nodes[id] = new Node { Parent = Null, Child1 = Null, Child2 = Null, Height = 0 };
        return id;
    }

    void Free(int id)
    {
        // Overwriting the whole node also drops its Item and Group references, so a free slot does
        // not keep a collider alive.
        nodes[id] = new Node { Parent = freeList, Height = -1, Child1 = Null, Child2 = Null };
        freeList = id;
    }

    public int Insert(Collider item, Vector3 min, Vector3 max, float margin) => Insert(item, null, min, max, margin);

    /// <summary>A leaf for a whole group: queries that reach it visit its members.</summary>
    public int Insert(PhysicsWorld.ColliderGroup group, Vector3 min, Vector3 max, float margin) => Insert(null, group, min, max, margin);

    int Insert(Collider? item, PhysicsWorld.ColliderGroup? group, Vector3 min, Vector3 max, float margin)
    {
        int id = Allocate();
        nodes[id].Min = min - new Vector3(margin);
        nodes[id].Max = max + new Vector3(margin);
        nodes[id].Item = item;
        nodes[id].Group = group;
        InsertLeaf(id);
        count++;
        return id;
    }


    public void Remove(int id)
    {
        // Unlinking comes first because it reads the leaf's Parent, which Free overwrites with the
        // chain link.
        RemoveLeaf(id);
        Free(id);
        count--;
    }

    /// <summary>Moves a leaf when its tight box left the fat one; true when the tree changed.</summary>
    public bool Move(int id, Vector3 min, Vector3 max, float margin) => Move(id, min, max, margin, Vector3.Zero);

    /// <summary>As <see cref="Move(int, Vector3, Vector3, float)"/>; a new fat box also reaches <paramref name="ahead"/> further on its side.</summary>
    public bool Move(int id, Vector3 min, Vector3 max, float margin, Vector3 ahead)
    {
        ref var n = ref nodes[id];
        if (n.Min.X <= min.X && n.Min.Y <= min.Y && n.Min.Z <= min.Z && n.Max.X >= max.X && n.Max.Y >= max.Y && n.Max.Z >= max.Z)
        {
            // still inside; shrink only when the fat box became much too big
            var fat = n.Max - n.Min; var tight = max - min + new Vector3(4 * margin);
            // Too big means more than twice the padded tight size plus 1 on some axis. With a
            // tight width of 1 and a margin of 0.1, the padded width is 1.4 and the limit 3.8, so
            // a fat width of 3 stays and one of 4 is rebuilt.
            if (fat.X <= tight.X * 2 + 1 && fat.Y <= tight.Y * 2 + 1 && fat.Z <= tight.Z * 2 + 1) return false;
        }
        // The leaf keeps its slot and index, so the caller's id stays valid. The parent freed here
        // is the slot InsertLeaf takes again, so a move does not grow the array.
        RemoveLeaf(id);
        // Negative parts of ahead extend only the minimum corner and positive parts only the
        // maximum: (2, 0, -1) pushes Max.X out by 2 and Min.Z down by 1.
        nodes[id].Min = min - new Vector3(margin) + Vector3.Min(ahead, Vector3.Zero);
        nodes[id].Max = max + new Vector3(margin) + Vector3.Max(ahead, Vector3.Zero);
        InsertLeaf(id);
        return true;
    }

    /// <summary>
    /// Surface area of the box, the measure used to compare insertion places; a unit cube gives 6,
    /// and a 4 by 1 by 1 box gives 18.
    /// </summary>
    static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
    }

    void InsertLeaf(int leaf)
    {
        if (root == Null)
        {
            root = leaf;
            nodes[root].Parent = Null;
            return;
        }
        var lmin = nodes[leaf].Min; var lmax = nodes[leaf].Max;
        int index = root;
        // Goes down while a child is a cheaper place than pairing with the current node. Say a
        // root spans x 0 to 4 (area 18) over unit cubes at 0 to 1 and 3 to 4, and a cube at 4 to 5
        // arrives. The combined area is 22, so stopping costs 44 and inherit is 8; the children
        // cost 22 + 8 = 30 and 10 + 8 = 18, so the second is taken.
        while (!nodes[index].IsLeaf)
        {
            int c1 = nodes[index].Child1, c2 = nodes[index].Child2;
            float area = Area(nodes[index].Min, nodes[index].Max);
            float combined = Area(Vector3.Min(nodes[index].Min, lmin), Vector3.Max(nodes[index].Max, lmax));
            float cost = 2f * combined;
            // Going deeper enlarges this node's box anyway, so both children are charged for that
            // growth.
            float inherit = 2f * (combined - area);
            float cost1 = ChildCost(c1, lmin, lmax, inherit);
            float cost2 = ChildCost(c2, lmin, lmax, inherit);
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? c1 : c2;
        }
        // The sibling may be a leaf or a whole branch; either way a new parent is put between it
        // and its old parent.
        int sibling = index;
        int oldParent = nodes[sibling].Parent;
        int newParent = Allocate();
        nodes[newParent].Parent = oldParent;
        nodes[newParent].Min = Vector3.Min(lmin, nodes[sibling].Min);
        nodes[newParent].Max = Vector3.Max(lmax, nodes[sibling].Max);
        nodes[newParent].Height = nodes[sibling].Height + 1;
        nodes[newParent].Child1 = sibling;
        nodes[newParent].Child2 = leaf;
        nodes[sibling].Parent = newParent;
        nodes[leaf].Parent = newParent;
        if (oldParent != Null)
        {
            if (nodes[oldParent].Child1 == sibling) nodes[oldParent].Child1 = newParent;
            else nodes[oldParent].Child2 = newParent;
        }
        else root = newParent;
        // Starts at the new parent, as every box and height from there to the root may have
        // changed.
        Refit(nodes[leaf].Parent);
    }

    /// <summary>
    /// A leaf child would need a new parent around both boxes, so it is charged the full joined
    /// area; a branch child is charged only the area it gains.
    /// </summary>
    float ChildCost(int child, Vector3 lmin, Vector3 lmax, float inherit)
    {
        var mn = Vector3.Min(lmin, nodes[child].Min); var mx = Vector3.Max(lmax, nodes[child].Max);
        if (nodes[child].IsLeaf) return Area(mn, mx) + inherit;
        return Area(mn, mx) - Area(nodes[child].Min, nodes[child].Max) + inherit;
    }

    void Refit(int index)
    {
        while (index != Null)
        {
            // Runs before this node's height is recomputed, and may put another node in its place.
            // The loop goes on from the returned index, so the climb follows the new parent links.
            index = Balance(index);
            int c1 = nodes[index].Child1, c2 = nodes[index].Child2;
            nodes[index].Height = 1 + Math.Max(nodes[c1].Height, nodes[c2].Height);
            nodes[index].Min = Vector3.Min(nodes[c1].Min, nodes[c2].Min);
            nodes[index].Max = Vector3.Max(nodes[c1].Max, nodes[c2].Max);
            index = nodes[index].Parent;
        }
    }

    /// <summary>
    /// Replaces the leaf's parent with its sibling and frees that parent. The leaf's own slot is
    /// not freed, which lets Move insert it again; Remove frees it separately.
    /// </summary>
    void RemoveLeaf(int leaf)
    {
        if (leaf == root) { root = Null; return; }
        int parent = nodes[leaf].Parent;
        int grand = nodes[parent].Parent;
        int sibling = nodes[parent].Child1 == leaf ? nodes[parent].Child2 : nodes[parent].Child1;
        if (grand != Null)
        {
            if (nodes[grand].Child1 == parent) nodes[grand].Child1 = sibling;
            else nodes[grand].Child2 = sibling;
            nodes[sibling].Parent = grand;
            Free(parent);
            Refit(grand);
        }
        else
        {
            root = sibling;
            nodes[sibling].Parent = Null;
            Free(parent);
        }
    }

    /// <summary>One rotation when a node's children differ in height by more than one; returns the subtree root.</summary>
    int Balance(int iA)
    {
        ref var A = ref nodes[iA];
        if (A.IsLeaf || A.Height < 2) return iA;
        int iB = A.Child1, iC = A.Child2;
        // Uses the children's heights, already refreshed lower down, and not A's own, which may be
        // out of date here. Heights 0 and 2 give 2 and raise the second child; 0 and 1 give 1 and
        // change nothing.
        int balance = nodes[iC].Height - nodes[iB].Height;
        if (balance > 1) return Rotate(iA, iC, up: true);
        if (balance < -1) return Rotate(iA, iB, up: false);
        return iA;
    }

    // Raises child 'high' of A (its second child when up, else its first) above A.
    int Rotate(int iA, int iHigh, bool up)
    {
        int iF = nodes[iHigh].Child1, iG = nodes[iHigh].Child2;
        // swap A and high
        nodes[iHigh].Child1 = iA;
        nodes[iHigh].Parent = nodes[iA].Parent;
        nodes[iA].Parent = iHigh;
        int p = nodes[iHigh].Parent;
        if (p != Null)
        {
            if (nodes[p].Child1 == iA) nodes[p].Child1 = iHigh;
            else nodes[p].Child2 = iHigh;
        }
        else root = iHigh;
        // keep the taller grandchild under high, move the other under A
        int keep = nodes[iF].Height > nodes[iG].Height ? iF : iG;
        int move = keep == iF ? iG : iF;
        nodes[iHigh].Child2 = keep;
        if (up) nodes[iA].Child2 = move; else nodes[iA].Child1 = move;
        nodes[move].Parent = iA;
        int a1 = nodes[iA].Child1, a2 = nodes[iA].Child2;
        // A is recomputed before the raised node, whose box and height are built from A's.
        nodes[iA].Min = Vector3.Min(nodes[a1].Min, nodes[a2].Min);
        nodes[iA].Max = Vector3.Max(nodes[a1].Max, nodes[a2].Max);
        nodes[iA].Height = 1 + Math.Max(nodes[a1].Height, nodes[a2].Height);
        nodes[iHigh].Min = Vector3.Min(nodes[iA].Min, nodes[keep].Min);
        nodes[iHigh].Max = Vector3.Max(nodes[iA].Max, nodes[keep].Max);
        nodes[iHigh].Height = 1 + Math.Max(nodes[iA].Height, nodes[keep].Height);
        return iHigh;
    }

    // ---- queries ---------------------------------------------------------------------------

    public interface IRayVisitor
    {
        /// <summary>Tests a leaf; returns the new limit of the ray (smaller to clip it).</summary>
        float Visit(Collider item, float maxT);
    }

    public interface IOverlapVisitor
    {
        /// <summary>Tests a leaf; false stops the query.</summary>
        bool Visit(Collider item);
    }

    /// <summary>
    /// Ids on the stack hold only while the tree keeps its structure, so a visitor must not insert,
    /// move or remove leaves. The visitor is passed by ref so that results it stores in its own
    /// fields reach the caller.
    /// </summary>
    public void Raycast<T>(Vector3 origin, Vector3 dir, float maxT, ref T visitor) where T : struct, IRayVisitor
    {
        if (root == Null) return;
        // Float division by a zero component gives an infinity, not an exception.
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        int[] stack = ArrayPool<int>.Shared.Rent(64);
        try
        {
            int sp = 0;
            stack[sp++] = root;
            while (sp > 0)
            {
                int id = stack[--sp];
                ref readonly var n = ref nodes[id];
                // maxT shrinks as the visitor reports hits, so branches still on the stack are
                // tested against the shortened ray. Children are not sorted by distance, so the
                // first hit need not be the nearest.
                if (!Shape.RayAabb(origin, inv, n.Min, n.Max, maxT, out _)) continue;
                if (n.IsLeaf)
                {
                    LeavesVisited++;
                    if (n.Group is { } g)
                    {
                        // the group's shapes are brought up to date only when something looks at them
                        g.Fresh();
                        // The leaf's box covers the whole group, so each member's own box is
                        // tested too.
                        foreach (var c in g.Colliders)
                            if (Shape.RayAabb(origin, inv, c.WorldShape.AabbMin, c.WorldShape.AabbMax, maxT, out _)) maxT = visitor.Visit(c, maxT);
                    }
                    else maxT = visitor.Visit(n.Item!, maxT);
                    continue;
                }
                if (sp + 2 > stack.Length) Grow(ref stack);
                stack[sp++] = n.Child1;
                stack[sp++] = n.Child2;
            }
        }
        finally { ArrayPool<int>.Shared.Return(stack); }
    }

    /// <summary>
    /// Boxes that merely touch count as overlapping. A single collider is judged by its fat box
    /// only, so the visitor can get one whose tight box lies outside the range and must do any
    /// exact test itself.
    /// </summary>
    public void Query<T>(Vector3 min, Vector3 max, ref T visitor) where T : struct, IOverlapVisitor
    {
        if (root == Null) return;
        int[] stack = ArrayPool<int>.Shared.Rent(64);
        try
        {
            int sp = 0;
            stack[sp++] = root;
            while (sp > 0)
            {
                int id = stack[--sp];
                ref readonly var n = ref nodes[id];
                if (n.Min.X > max.X || n.Max.X < min.X || n.Min.Y > max.Y || n.Max.Y < min.Y || n.Min.Z > max.Z || n.Max.Z < min.Z) continue;
                if (n.IsLeaf)
                {
                    if (n.Group is { } g)
                    {
                        g.Fresh();
                        foreach (var c in g.Colliders)
                        {
                            ref readonly var s = ref c.WorldShape;
                            if (s.AabbMin.X > max.X || s.AabbMax.X < min.X || s.AabbMin.Y > max.Y || s.AabbMax.Y < min.Y || s.AabbMin.Z > max.Z || s.AabbMax.Z < min.Z) continue;
                            // Stopping early still passes through the finally block, which returns
                            // the stack to the pool.
                            if (!visitor.Visit(c)) return;
                        }
                    }
                    else if (!visitor.Visit(n.Item!)) return;
                    continue;
                }
                if (sp + 2 > stack.Length) Grow(ref stack);
                stack[sp++] = n.Child1;
                stack[sp++] = n.Child2;
            }
        }
        finally { ArrayPool<int>.Shared.Return(stack); }
    }

    /// <summary>
    /// Replaces the caller's array through the ref, so its finally block returns the bigger one;
    /// the smaller goes back to the pool here.
    /// </summary>
    static void Grow(ref int[] stack)
    {
        var bigger = ArrayPool<int>.Shared.Rent(stack.Length * 2);
        Array.Copy(stack, bigger, stack.Length);
        ArrayPool<int>.Shared.Return(stack);
        stack = bigger;
    }

    /// <summary>Checks parent links, heights and boxes (tests).</summary>
    internal int Validate()
    {
        if (root == Null) return 0;
        int leaves = 0;
        Check(root, Null, ref leaves);
        return leaves;
    }

    void Check(int id, int parent, ref int leaves)
    {
        ref var n = ref nodes[id];
        if (n.Parent != parent) throw new InvalidOperationException($"node {id}: parent {n.Parent}, expected {parent}");
        if (n.IsLeaf) { leaves++; if (n.Height != 0) throw new InvalidOperationException("leaf height"); return; }
        Check(n.Child1, id, ref leaves);
        Check(n.Child2, id, ref leaves);
        var c1 = nodes[n.Child1]; var c2 = nodes[n.Child2];
        if (n.Height != 1 + Math.Max(c1.Height, c2.Height)) throw new InvalidOperationException($"node {id}: height");
        if (Math.Abs(c1.Height - c2.Height) > 1) throw new InvalidOperationException($"node {id}: unbalanced");
        // Exact comparison works because Refit builds a branch's box with the same Min and Max of
        // its children.
        if (Vector3.Min(c1.Min, c2.Min) != n.Min || Vector3.Max(c1.Max, c2.Max) != n.Max) throw new InvalidOperationException($"node {id}: box");
    }

    /// <summary>
    /// Zero for an empty tree and also for a single leaf; Count tells them apart.
    /// </summary>
    public int Height => root == Null ? 0 : nodes[root].Height;
}
