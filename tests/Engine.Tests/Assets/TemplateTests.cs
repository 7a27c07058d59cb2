/*
 * Exercises templates in both directions. JSON put under the content root is loaded into a
 * Template and instantiated, and the objects are compared with the expected fields, references and
 * hook order; a live tree is also written to JSON and read back, or cloned directly. Walker
 * carries the many field kinds and logs its hooks to a static Journal that the tests compare. A
 * table of faulty inputs pins down the error messages, and the last tests cover references from a
 * template to other assets.
 */
using System.Numerics;
using Tavo.Engine.Assets;
using Tavo.Engine.Mathematics;
using Tavo.Engine.Serialization;

namespace Tavo.Engine.Tests.Assets;

public sealed class TemplateTests : AssetTestBase
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, but Journal is static, so
    /// entries left by an earlier case must go before the next one compares it.
    /// </summary>
    public TemplateTests() => Walker.Journal.Clear();

    /// <summary>
    /// Fails with the collected loader errors as the message, so a broken fixture shows its cause
    /// here and not as a null reference later.
    /// </summary>
    private Template LoadRobot()
    {
        Put("Assets/Robot.prefab", Fixture("Robot.prefab"));
        var t = Loader.Load<Template>("Assets/Robot.prefab").Asset;
        Assert.True(t != null, string.Join("\n", Errors));
        return t!;
    }

    [Fact]
    public void A_template_builds_its_tree_with_every_field_kind_and_internal_references_into_the_instance()
    {
        var robot = LoadRobot().Instantiate()!;
        Assert.Equal("Robot", robot.Name);
        Assert.Equal(3, robot.Layer);
        Assert.Equal("Enemy", robot.Tag);
        Assert.Equal(new Vector3(1, 2, 3), robot.Transform.LocalPosition);
        Assert.Equal(90f, robot.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(new Vector3(2, 2, 2), robot.Transform.LocalScale);

        var w = robot.GetComponent<Walker>()!;
        var body = robot.Transform.Find("Body")!.SceneObject;
        var arm = robot.Transform.Find("Body/Arm")!.SceneObject;
        Assert.Equal(2.5f, w.speed);
        Assert.Equal(7, w.steps);
        Assert.True(w.brave);
        Assert.Equal("boss", w.title);
        Assert.Equal(WalkMode.Run, w.mode);
        Assert.Equal(new Vector2(1, 2), w.size);
        Assert.Equal(new Vector4(1, 2, 3, 4), w.weights);
        // The turn is held as a quaternion, so it is converted back to Euler degrees and compared
        // to three decimals, not exactly.
        Assert.Equal(45f, Mathematics.Rotation.ToEuler(w.turn).Y, 3);
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), w.tint);
        Assert.Equal(new Rect(0, 0, 10, 20), w.area);
        Assert.Equal(new[] { 1, 2, 3 }, w.numbers);
        Assert.Equal(new[] { 0.5f, 1.5f }, w.curve);
        Assert.Equal((3, "p"), (w.payload!.count, w.payload.label));
        // Same is used for references, because a link must reach the very object built in this
        // instance; an equal-looking object elsewhere would be wrong.
        Assert.Same(arm, w.payload.link);
        Assert.Same(robot, w.payloads[1].link);
        Assert.Equal((-1f, 1f), (w.range.min, w.range.max));
        Assert.Same(body, w.target);
        Assert.Same(arm.Transform, w.anchor);
        Assert.Same(arm.GetComponent<Walker>(), w.buddy);
        // Secret reads the private _secret field, so this shows that a private field marked with
        // SerializeField is filled from the file.
        Assert.Equal(42, w.Secret);
        Assert.Equal(5, arm.GetComponent<Marker>()!.id);
        // "." is the template's root.
        Assert.Same(w, arm.GetComponent<Walker>()!.buddy);

        // The inactive object is still built and can be found by path. ActiveSelf belongs to the
        // object and Enabled to the behaviour, so each is checked.
        var hidden = robot.Transform.Find("Body/Hidden")!.SceneObject;
        Assert.False(hidden.ActiveSelf);
        Assert.False(hidden.GetComponent<Walker>()!.Enabled);
    }

    /// <summary>
    /// One instance is changed through each kind of mutable storage: a list, an array, a nested
    /// object and an object inside an array. With a shallow copy the change would show in the
    /// other, for example 99 at the end of b.numbers.
    /// </summary>
    [Fact]
    public void Two_instances_share_nothing_mutable()
    {
        var template = LoadRobot();
        var a = template.Instantiate()!.GetComponent<Walker>()!;
        var b = template.Instantiate()!.GetComponent<Walker>()!;
        a.numbers.Add(99);
        a.curve[0] = 7;
        a.payload!.count = 100;
        a.payloads[0].count = 100;
        Assert.Equal(new[] { 1, 2, 3 }, b.numbers);
        Assert.Equal(0.5f, b.curve[0]);
        Assert.Equal(3, b.payload!.count);
        Assert.Equal(1, b.payloads[0].count);
        Assert.NotSame(a.buddy, b.buddy);
    }

    [Fact]
    public void Creation_hooks_run_inside_instantiate_after_the_whole_tree_and_its_fields_exist()
    {
        var template = LoadRobot();
        var parent = Create("Parent");
        var robot = template.Instantiate(parent.Transform)!;
        Assert.Same(parent.Transform, robot.Transform.Parent);

        // Root first, hierarchy order; the inactive object does not wake; Start waits for the frame.
        Assert.Equal(new[] { "Robot.Awake", "Robot.OnEnable", "Arm.Awake", "Arm.OnEnable" }, Walker.Journal);
        // 9 is the speed of the arm's Walker, which is the root's buddy. The root wakes first, so
        // reading 9 proves that the arm's fields were already set; filling fields object by object
        // would give the default 1, or NaN with no buddy yet.
        Assert.Equal(9f, robot.GetComponent<Walker>()!.BuddySpeedAtAwake);
        Walker.Journal.Clear();
        Tick();
        Assert.Equal(new[] { "Robot.Start", "Arm.Start" }, Walker.Journal);

        // Under an inactive parent nothing wakes until it is activated.
        Walker.Journal.Clear();
        var off = Create("Off");
        off.SetActive(false);
        template.Instantiate(off.Transform);
        Assert.Empty(Walker.Journal);
        // Activation alone logs Awake and OnEnable. No Start entries are expected, since no tick
        // follows.
        off.SetActive(true);
        Assert.Equal(new[] { "Robot.Awake", "Robot.OnEnable", "Arm.Awake", "Arm.OnEnable" }, Walker.Journal);
    }

    [Fact]
    public void Writing_a_live_tree_and_reading_it_back_round_trips()
    {
        var robot = LoadRobot().Instantiate()!;
        var w = robot.GetComponent<Walker>()!;
        // NotSaved and Skipped get non-zero values so that the 0 read back below shows they were
        // left out of the JSON.
        w.Remember(5);
        w.Skipped = 6;
        w.spawn = Loader.Load<Template>("Assets/Robot.prefab").Asset;
        var outside = Create("Outside");
        // An object outside the written tree has no path within it, so this reference comes back
        // as null. Copying a live object, tested further down, keeps such a reference.
        w.target = outside;

        var json = TemplateWriter.Write(robot);
        var copy = Template.FromJson(json, "round-trip")!;
        Assert.True(copy != null, string.Join("\n", Errors));
        var again = copy.Instantiate()!;
        var w2 = again.GetComponent<Walker>()!;
        // Comparing the two JSON texts covers the saved fields that are not checked one by one
        // below.
        Assert.Equal(TemplateWriter.Write(robot), TemplateWriter.Write(again));
        Assert.Equal(0, w2.NotSaved);
        Assert.Equal(0, w2.Skipped);
        Assert.Null(w2.target);
        // An asset reference is written as its path and resolved through the loader, so both
        // walkers share one Template; it is not copied like the scene objects.
        Assert.Same(w.spawn, w2.spawn);
        Assert.Same(again.Transform.Find("Body/Arm")!.GetComponent<Walker>(), w2.buddy);
        Assert.Contains("\"spawn\": \"Assets/Robot.prefab\"", json);
        Assert.DoesNotContain("callback", json);
    }

    /// <summary>
    /// Two siblings called Twin make a path by name ambiguous, so the writer falls back to the
    /// zero-based child index: the second twin is at index 1 and is written as "#1".
    /// </summary>
    [Fact]
    public void Repeated_sibling_names_are_written_as_child_indices()
    {
        var root = Create("Root");
        Create("Twin", root);
        var second = Create("Twin", root);
        var w = root.AddComponent<Walker>();
        w.target = second;
        var json = TemplateWriter.Write(root);
        Assert.Contains("\"target\": \"#1\"", json);
        var copy = Template.FromJson(json)!.Instantiate()!;
        Assert.Same(copy.Transform.GetChild(1).SceneObject, copy.GetComponent<Walker>()!.target);
    }

    [Fact]
    public void Instantiating_a_live_object_makes_an_independent_deep_copy()
    {
        var root = Create("Root");
        root.Transform.Position = new Vector3(4, 0, 0);
        var child = Create("Child", root);
        var outside = Create("Outside");
        var w = root.AddComponent<Walker>();
        var cw = child.AddComponent<Walker>();
        // Disabled so that the copy can be seen to keep the flag: the child then logs Awake but no
        // OnEnable.
        cw.Enabled = false;
        w.buddy = cw;
        w.target = outside;
        w.anchor = child.Transform;
        w.payload = new Payload { count = 1, link = child };
        w.numbers.Add(1);
        w.Secret = 7;
        w.Remember(8);
        // Cleared after the set-up, so that only hooks run by the copy are compared.
        Walker.Journal.Clear();

        var copy = Instantiator.Instantiate(root)!;
        var cw2 = copy.Transform.GetChild(0).GetComponent<Walker>()!;
        var w2 = copy.GetComponent<Walker>()!;
        Assert.Equal(new[] { "Root.Awake", "Root.OnEnable", "Child.Awake" }, Walker.Journal);
        Assert.Equal(new Vector3(4, 0, 0), copy.Transform.Position);
        Assert.Same(cw2, w2.buddy);
        Assert.False(cw2.Enabled);
        // References inside the copied tree are redirected to the copy, while one that leaves the
        // tree keeps its target. So buddy, anchor and the link nested in payload move over, and
        // only target still points at the original object.
        Assert.Same(outside, w2.target);
        Assert.Same(cw2.Transform, w2.anchor);
        Assert.Same(cw2.SceneObject, w2.payload!.link);
        Assert.Equal(7, w2.Secret);
        Assert.Equal(0, w2.NotSaved);

        w2.payload.count = 50;
        w2.numbers.Add(2);
        Assert.Equal(1, w.payload.count);
        Assert.Equal(new[] { 1 }, w.numbers);

        // Given a component, Instantiate returns the matching component of the new copy, placed
        // under the given parent.
        var comp = EngineObject.Instantiate(cw, root.Transform)!;
        Assert.NotSame(cw, comp);
        Assert.Same(root.Transform, comp.Transform.Parent);
    }

    /// <summary>
    /// Each row holds the JSON, the path the error must name and a fragment of its message.
    /// Positions count from zero, so the first component of the third child is
    /// $.children[2].components[0]. A new row needs no other change, as the theory below runs them
    /// all.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { """{ "name": "A", "children": [ { "name": "B" }, ] """, "$", "expected valid JSON" },
        { """{ "name": "A", "components": [ { "type": "System.IO.File" } ] }""", "$.components[0].type", "not a registered component" },
        { """{ "name": "A", "components": [ { "type": "Walker2" } ] }""", "$.components[0].type", "'Walker2' is not a registered" },
        { """{ "name": "A", "components": [ { "speed": 1 } ] }""", "$.components[0].type", "expected a \"type\"" },
        { """{ "name": "A", "children": [ {}, {}, { "components": [ { "type": "Walker", "speed": "fast" } ] } ] }""", "$.children[2].components[0].speed", "expected a number, found the string \"fast\"" },
        { """{ "name": "A", "components": [ { "type": "Walker", "direction": [1, 2] } ] }""", "$.components[0].direction", "expected an array of 3 numbers" },
        { """{ "name": "A", "components": [ { "type": "Walker", "mode": "Fly" } ] }""", "$.components[0].mode", "WalkMode name" },
        { """{ "name": "A", "components": [ { "type": "Walker", "numbers": [1, "x"] } ] }""", "$.components[0].numbers[1]", "expected an integer" },
        { """{ "name": "A", "components": [ { "type": "Walker", "steps": 1.5 } ] }""", "$.components[0].steps", "expected an integer" },
        { """{ "name": "A", "components": [ { "type": "Walker", "payload": { "count": true } } ] }""", "$.components[0].payload.count", "expected an integer" },
        { """{ "name": "A", "components": [ { "type": "Walker", "sped": 1 } ] }""", "$.components[0].sped", "unknown field 'sped'" },
        { """{ "name": "A", "components": [ { "type": "Walker", "NotSaved": 1 } ] }""", "$.components[0].NotSaved", "unknown field" },
        { """{ "name": "A", "components": [ { "type": "Walker", "target": "Nope" } ] }""", "$.components[0].target", "names no object" },
        { """{ "name": "A", "children": [ { "name": "B" } ], "components": [ { "type": "Walker", "buddy": "B" } ] }""", "$.components[0].buddy", "has no Walker" },
        { """{ "name": "A", "components": [ { "type": "Walker", "spawn": "Assets/missing.prefab" } ] }""", "$.components[0].spawn", "no such file" },
        { """{ "name": "A", "layer": 40 }""", "$.layer", "0..31" },
        { """{ "name": "A", "colour": 1 }""", "$.colour", "unknown key" },
        { """{ "name": "A", "components": [ { "type": "Marker", "enabled": false } ] }""", "$.components[0].enabled", "not a behaviour" },
        { """[ ]""", "$", "expected a scene object" },
        { "", "$", "empty" },
    };

    /// <summary>
    /// A fault must leave nothing behind: no asset, no scene object and no cache entry.
    /// Assert.Single also rules out follow-on messages, so the reader has to report one fault and
    /// no more.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_template_yields_nothing_and_one_message_naming_file_path_and_expectation(string json, string jsonPath, string expected)
    {
        Put("Assets/Bad.prefab", json);
        var handle = Loader.Load<Template>("Assets/Bad.prefab");
        Assert.Null(handle.Asset);
        Assert.Equal(0, Runtime.ObjectCount);
        var error = Assert.Single(Errors);
        Assert.Contains("'Assets/Bad.prefab'", error);
        Assert.Contains(jsonPath, error);
        Assert.Contains(expected, error);
        Assert.Equal(0, Loader.LoadedCount);
    }

    /// <summary>
    /// The spawn field names the file that is being loaded, so finishing the load would need its
    /// own result. The load must end with a null asset and one error.
    /// </summary>
    [Fact]
    public void A_template_that_refers_to_its_own_file_fails_instead_of_looping()
    {
        Put("Assets/Loop.prefab", """{ "name": "A", "components": [ { "type": "Walker", "spawn": "Assets/Loop.prefab" } ] }""");
        Assert.Null(Loader.Load<Template>("Assets/Loop.prefab").Asset);
        var error = Assert.Single(Errors);
        Assert.Contains("refers back to itself", error);
    }

    [Fact]
    public void Assets_a_template_refers_to_stay_loaded_while_the_template_is()
    {
        Put("Assets/notes.txt", "n");
        Put("Assets/A.prefab", """{ "name": "A", "components": [ { "type": "Walker", "notes": "Assets/notes.txt" } ] }""");
        var h = Loader.Load<Template>("Assets/A.prefab");
        // The count of 1 is the template's own hold on the text asset, as the test never loads
        // that file itself. Releasing the only handle to the template drops it to 0, and
        // instantiating through the released handle then gives null.
        Assert.Equal(1, Loader.ReferenceCount("Assets/notes.txt"));
        Assert.Equal("n", h.Asset!.Instantiate()!.GetComponent<Walker>()!.notes!.Text);
        h.Release();
        Assert.Equal(0, Loader.ReferenceCount("Assets/notes.txt"));
        Assert.Null(Instantiator.Instantiate(h.Asset!));
    }
}
