/*
 * Checks when contacts begin, who hears of them and in what order, and which shapes push or stay
 * silent. Scenes come from PhysicsScene, whose objects carry a ContactLog; the tests move or
 * switch shapes, run frames and compare the journals of both sides. An entry "a<b" means that a
 * was told about b, so a pair normally leaves one entry in either log. Grid builds the mesh used
 * here and by the overlap tests.
 */
using System.Numerics;
using ZT.Platform.Objects;
using ZT.Platform.Physics;
using ZT.Platform.Rendering;

namespace ZT.Platform.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// The five cases end the same overlap by different means. Ending it must report nothing, and
    /// restoring it must count as a new contact on both sides.
    /// </summary>
    [Theory]
    [InlineData("move apart")]
    [InlineData("trigger-only")]
    [InlineData("disable shape")]
    [InlineData("deactivate object")]
    [InlineData("switch layers off")]
    public void A_pair_begins_once_while_touching_and_again_only_after_it_separated(string separation)
    {
        var t = new TestWorld();
        var head = PhysicsScene.Head("head", new Vector3(-3f, 0f, 0f));
        var box = PhysicsScene.StaticBox("box", Vector3.Zero, Vector3.One);
        var shape = box.GetComponent<BoxCollider>();
        // True ends the contact and false restores it. At x = -0.6 the head, radius 0.5, reaches x
        // = -0.1, well past the box face at -0.5; at x = -3 it is 2 clear of it.
        void Separate(bool apart)
        {
            switch (separation)
            {
                case "move apart": head.Pose.Position = apart ? new Vector3(-3f, 0f, 0f) : new Vector3(-0.6f, 0f, 0f); break;
                case "trigger-only": shape.IsTrigger = apart; break;
                case "disable shape": shape.Enabled = !apart; break;
                case "deactivate object": box.SetActive(!apart); break;
                // The box is on layer 0 and the head on layer 2, the builders' defaults, so this
                // pair of numbers must follow them.
                case "switch layers off": t.Runtime.Physics.IgnoreLayerCollision(0, 2, apart); break;
            }
        }

        // the head is placed every frame, as the game moves it, and stays inside the box
        for (int i = 0; i < 12; i++)
        {
            // x cycles through -0.6, -0.58 and -0.56: the head moves each frame without leaving
            // the box, so a repeated begin would show up in the counts.
            head.Pose.Position = new Vector3(-0.6f + 0.02f * (i % 3), 0f, 0f);
            t.Frame();
        }
        Assert.Equal(1, head.Log().Count);
        Assert.Equal(1, box.Log().Count);

        Separate(apart: true);
        t.Frames(5);
        Assert.Equal(1, head.Log().Count);
        Separate(apart: false);
        t.Frames(5);
        Assert.Equal(new[] { "head<box", "head<box" }, head.Log().Journal);
        Assert.Equal(new[] { "box<head", "box<head" }, box.Log().Journal);
    }

    [Fact]
    public void Contacts_reach_every_live_component_of_both_objects_in_the_order_the_objects_were_made()
    {
        var journal = new List<string>();
        var t = new TestWorld();
        var boxes = new List<SceneObject>();
        // Each box is 0.8 out along its own axis, so its near face is 0.3 from the centre and
        // inside the head's radius of 0.5. The boxes overlap one another too, but none has a body,
        // so no such pair is expected in the journal.
        foreach (var (name, at) in new[] { ("a", new Vector3(0.8f, 0, 0)), ("b", new Vector3(0, 0.8f, 0)), ("c", new Vector3(0, 0, 0.8f)) })
        {
            var o = new SceneObject(name);
            // Kept inactive while being built, so the order of activation can differ from the
            // order of creation.
            o.SetActive(false);
            o.Pose.Position = at;
            o.AddComponent(new ContactLog { Journal = journal });
            o.AddComponent<BoxCollider>();
            boxes.Add(o);
        }
        // A second live log on a must also be told, right after the first; the disabled one on b
        // must stay silent.
        boxes[0].AddComponent(new ContactLog { Journal = journal, Label = "a2" });
        boxes[1].AddComponent(new ContactLog { Journal = journal, Label = "b-off" }).Enabled = false;
        // shapes join the engine in the reverse order, so its own order cannot pass for the right one
        for (int i = boxes.Count - 1; i >= 0; i--) boxes[i].SetActive(true);
        // Made after the boxes, so in each pair the box is the older object and is told first.
        // Sharing one journal makes the order across objects visible.
        var head = PhysicsScene.Head("head", Vector3.Zero);
        head.Log().Journal = journal;

        t.Frame();

        Assert.Equal(new[] { "a<head", "a2<head", "head<a", "b<head", "head<b", "c<head", "head<c" }, journal);
        // The shapes are seen from the receiver's side: for the head, OwnShape is its sphere and
        // OtherShape is the box it met.
        var first = head.Log().Contacts[0];
        Assert.Same(boxes[0], first.Other);
        Assert.Same(boxes[0].GetComponent<BoxCollider>(), first.OtherShape);
        Assert.Same(head.GetComponent<SphereCollider>(), first.OwnShape);
    }

    [Theory]
    [InlineData("solid", true)]
    [InlineData("floor trigger-only", false)]
    [InlineData("body trigger-only", false)]
    [InlineData("floor disabled", false)]
    [InlineData("floor object inactive", false)]
    [InlineData("layers switched off", false)]
    public void Trigger_only_disabled_and_switched_off_shapes_neither_hold_a_falling_body_nor_report(string setup, bool collides)
    {
        var t = new TestWorld();
        // The floor must push, or even the solid case would let the ball through. Its top is at
        // 0.5, so a ball of radius 0.5 comes to rest at y = 1. Layer 7 against the ball's layer 2
        // is the pair that the last case switches off.
        var floor = PhysicsScene.StaticBox("floor", Vector3.Zero, new Vector3(10f, 1f, 10f), pushes: true, layer: 7);
        var ball = PhysicsScene.Head("ball", new Vector3(0f, 2f, 0f));
        ball.GetComponent<RigidBody>().UseEngineGravity = true;
        switch (setup)
        {
            case "floor trigger-only": floor.GetComponent<Collider>().IsTrigger = true; break;
            case "body trigger-only": ball.GetComponent<Collider>().IsTrigger = true; break;
            case "floor disabled": floor.GetComponent<Collider>().Enabled = false; break;
            case "floor object inactive": floor.SetActive(false); break;
            case "layers switched off": t.Runtime.Physics.IgnoreLayerCollision(2, 7); break;
        }

        t.Frames(90);

        float y = ball.Pose.Position.Y;
        // A ball that was not held must be clearly below the floor, whose underside is at -0.5,
        // and not just sinking into it.
        if (collides) Assert.InRange(y, 0.95f, 1.01f);
        else Assert.True(y < -1f, $"held at {y}");
        Assert.Equal(collides ? 1 : 0, ball.Log().Count);
        Assert.Equal(collides ? 1 : 0, floor.Log().Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_placed_by_the_game_into_a_box_reports_but_is_pushed_only_by_a_pushing_shape(bool boxPushes)
    {
        var t = new TestWorld();
        var head = PhysicsScene.Head("head", new Vector3(-2f, 0f, 0f));
        var box = PhysicsScene.StaticBox("rock", Vector3.Zero, Vector3.One, pushes: boxPushes);
        float worstDrift = 0f;
        for (int i = 0; i <= 30; i++)
        {
            // The head moves 0.1 per frame and overlaps the box once x passes -1. From i = 17 it
            // is held at x = -0.3, while z switches between 0 and 0.01 so that it is still placed
            // somewhere new each frame.
            var placed = new Vector3(MathF.Max(-2f + 0.1f * i, -0.3f), 0f, 0.01f * (i % 2));
            head.Pose.Position = placed;
            t.Frame();
            // Drift is how far the frame moved the head from where it was put. Without pushing it
            // must be exactly zero, as the game's placement has the last word.
            worstDrift = MathF.Max(worstDrift, Vector3.Distance(placed, head.Pose.Position));
        }

        Assert.Equal(new[] { "head<rock" }, head.Log().Journal);
        Assert.Equal(new[] { "rock<head" }, box.Log().Journal);
        if (boxPushes) Assert.True(worstDrift > 0.05f, $"not pushed ({worstDrift})");
        else Assert.Equal(0f, worstDrift);
    }

    /// <summary>
    /// Neither object has a rigid body. The segment ends at x = 0, right on top of the food, and
    /// both logs must still be empty.
    /// </summary>
    [Fact]
    public void Two_static_shapes_never_report_even_when_one_is_moved_into_the_other()
    {
        var t = new TestWorld();
        var segment = PhysicsScene.StaticBox("segment", new Vector3(-3f, 0f, 0f), Vector3.One);
        var food = PhysicsScene.StaticSphere("food", Vector3.Zero, 0.5f);
        for (int i = 0; i <= 20; i++)
        {
            segment.Pose.Position = new Vector3(-3f + 0.15f * i, 0f, 0f);
            t.Frame();
        }
        Assert.Equal(0, segment.Log().Count + food.Log().Count);
    }

    [Fact]
    public void A_mesh_reports_one_contact_per_pair_however_many_of_its_triangles_touch()
    {
        var t = new TestWorld();
        var ground = new SceneObject("ground");
        ground.AddComponent<ContactLog>();
        ground.AddComponent<MeshCollider>().Mesh = Grid();
        // With radius 0.5 the head touches the flat mesh only below y = 0.5. The heights below
        // therefore give two separate touches, with the two frames at y = 3 between them.
        var head = PhysicsScene.Head("head", new Vector3(0f, 3f, 0f));

        // down onto the middle vertex, where every triangle meets, then away and back
        foreach (var y in new[] { 1f, 0.3f, 0.25f, 0.3f, 0.25f, 3f, 3f, 0.3f, 0.25f })
        {
            head.Pose.Position = new Vector3(0f, y, 0f);
            t.Frame();
        }

        Assert.Equal(new[] { "head<ground", "head<ground" }, head.Log().Journal);
        Assert.Equal(new[] { "ground<head", "ground<head" }, ground.Log().Journal);
    }

    /// <summary>A 2 x 2 grid of quads in the xz plane, eight triangles facing up, all sharing the middle vertex.</summary>
    internal static Mesh Grid()
    {
        var positions = new List<Vector3>();
        var indices = new List<ushort>();
        for (int z = -1; z <= 1; z++)
        for (int x = -1; x <= 1; x++)
            positions.Add(new Vector3(x, 0f, z));
        // Matches the order in which the vertices were added, x running fastest: At(-1, -1) is 0,
        // the middle At(0, 0) is 4 and At(1, 1) is 8.
        ushort At(int x, int z) => (ushort)((z + 1) * 3 + x + 1);
        for (int z = -1; z < 1; z++)
        for (int x = -1; x < 1; x++)
        {
            // split every quad through the middle vertex so all eight triangles share it
            bool slash = (x + z) % 2 != 0;
            // a to d are the quad's corners, starting at its lowest x and z. When x + z is odd the
            // middle vertex is b or d, so the cut runs b-d; otherwise it is a or c and the cut
            // runs a-c. In C# -1 % 2 is -1, which is why the test is "!= 0" and not "== 1".
            ushort a = At(x, z), b = At(x + 1, z), c = At(x + 1, z + 1), d = At(x, z + 1);
            // (a, d, c) turns from +x toward +z: faces +y under cross(b - a, c - a)
            if (slash) indices.AddRange(new[] { a, d, b, b, d, c });
            else indices.AddRange(new[] { a, d, c, a, c, b });
        }
        return new Mesh("grid") { Positions = positions.ToArray(), Indices = indices.ToArray() };
    }
}
