/*
 * Tests how behaviour tree files in JSON become assets and running trees, and how faults in them
 * are reported. Parse throws an exception that lists the problems, while Load goes through the
 * resource store, logs them and answers null. The test task classes must be registered before a
 * file names them, which TreeFixture.RegisterTasks does once for all tests, as the registry
 * outlives a single test. Messages are compared as text, so a change of wording in the loader has
 * to be made here too.
 */
namespace Brawlor.Engine.Tests.BehaviourTrees;

public class TreeFileTests
{
    /// <summary>
    /// Also exercises what the loader must put up with: a comment line, a comma after the last
    /// child, a task given by its full class name, and a plain 5 for the shared variable "limit".
    /// "self" and "alarm" have no value here; the test sets them on the running tree.
    /// </summary>
    private const string Guard = """
    {
      // A guard: waits about until the alarm goes, then marks a goal and walks to it.
      "name": "guard",
      "restartWhenComplete": false,
      "variables": [
        { "name": "self", "type": "SharedSceneObject" },
        { "name": "goal", "type": "SharedVector3", "value": [0, 0, 5] },
        { "name": "speed", "type": "SharedFloat", "value": 2.5 },
        { "name": "alarm", "type": "SharedBool" }
      ],
      "root": {
        "type": "Selector",
        "children": [
          { "type": "Sequence", "name": "alert", "abort": "LowerPriority",
            "children": [
              { "type": "Flag", "fields": { "value": { "var": "alarm" } } },
              { "type": "Writer", "name": "mark",
                "fields": { "target": { "var": "goal" }, "point": [1, 0, 0], "times": 3, "mood": "Angry",
                            "tags": ["north", "gate"], "weights": [0.5, 1], "marker": { "var": "self" },
                            "anchor": { "path": "./Eye" } } },
              { "type": "Reader", "fields": { "source": { "var": "goal" }, "speed": { "var": "speed" }, "limit": 5 } }
            ] },
          { "type": "Brawlor.Engine.Wait", "fields": { "waitTime": 100 } },
        ]
      }
    }
    """;

    [Fact]
    public void A_tree_file_from_the_resource_store_is_instantiated_per_owner_and_runs()
    {
        using var t = new TestRuntime();
        TreeFixture.RegisterTasks();
        var dir = Path.Combine(t.DataDir, "assets");
        Directory.CreateDirectory(Path.Combine(dir, "AI"));
        File.WriteAllText(Path.Combine(dir, "AI", "guard.json"), Guard, new System.Text.UTF8Encoding(true)); // with a byte-order mark
        t.Rt.Resources.AddRoot(dir);

        var asset = Resources.Load<BehaviourTreeAsset>("AI/guard");
        Assert.NotNull(asset);
        // The second load must give the same object, so one parsed asset serves every owner.
        Assert.Same(asset, BehaviourTreeAsset.Load("AI/guard"));
        Assert.Equal("guard", asset!.name);
        // Selector, Sequence, Flag, Writer, Reader and Wait.
        Assert.Equal(6, asset.NodeCount);

        // The asset and the "Eye" child are set on the template, so that the test can tell the
        // clone's own objects from those it was copied from.
        var template = SceneObject.CreateTemplate("GuardTree");
        SceneObject.CreateTemplate("Eye").transform.SetParent(template.transform, false);
        template.AddComponent<BehaviourTree>().Asset = asset;
        var robot = new SceneObject("robot");
        var tree = EngineObject.Instantiate(template, robot.transform).GetComponent<BehaviourTree>()!;
        // Set on the clone before its first frame, as Writer's "marker" is bound to this variable.
        tree.SetVariable("self", (SharedSceneObject)robot);

        // The alarm is off, so Flag fails, the alert sequence fails with it and the selector moves
        // on to the long Wait.
        t.Frames(2);
        Assert.Equal(TaskStatus.Running, tree.Status);
        Assert.Equal(TaskStatus.Running, tree.FindTask<Wait>()!.Status);

        // With the abort type LowerPriority the alert branch watches its condition while Wait
        // runs. Once Flag turns true, Wait is interrupted, and within one frame Writer finishes
        // and Reader makes its first update.
        tree.SetVariableValue("alarm", true);
        t.Frames(1);
        var writer = tree.FindTask<Writer>()!;
        Assert.Equal("mark", writer.NodeName);
        // The point (1, 0, 0) times 3, written over the (0, 0, 5) from the file.
        Assert.Equal(new Vector3(3, 0, 0), tree.GetVariable<SharedVector3>("goal")!.Value);
        Assert.Equal(Mood.Angry, writer.mood);
        Assert.Equal(new[] { "north", "gate" }, writer.tags);
        Assert.Equal(new List<float> { 0.5f, 1f }, writer.weights);
        Assert.Same(robot, writer.marker.Value);
        Assert.Same(tree.transform.Find("Eye"), writer.anchor); // the clone's own child, not the template's
        Assert.Equal(TaskStatus.Running, tree.Status); // 2.5 of 5 travelled

        // Reader's second update brings the distance to 2.5 + 2.5 = 5, which meets the limit of 5.
        // The tree then stays at Success because restartWhenComplete is false.
        t.Frames(1);
        Assert.Equal(TaskStatus.Success, tree.Status);
        // Reader saw what Writer wrote, so both tasks are bound to the same variable and not to
        // copies.
        Assert.Equal(new Vector3(3, 0, 0), tree.FindTask<Reader>()!.seen);
    }

    private const string Frame = """{"variables":[{"name":"goal","type":"SharedVector3"}],"root":{"type":"Sequence","name":"main","children":[CHILD]}}""";

    /// <summary>
    /// Each case holds one fault and the start of its path or the core of its message. Several
    /// leave other shared fields unset, such as Writer's "target", which must not count as a fault.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"Chase"}""", "Sequence 'main' / [0] Chase: unknown task type \"Chase\"")]
    [InlineData("""{"type":"Writer","fields":{"target":{"var":"enemy"}}}""",
        "Sequence 'main' / [0] Writer: field \"target\" is bound to variable \"enemy\", which the tree does not declare")]
    [InlineData("""{"type":"Reader","fields":{"source":{"var":"goal"},"speed":{"var":"goal"}}}""",
        "Sequence 'main' / [0] Reader: field \"speed\" needs a SharedFloat but variable \"goal\" is a SharedVector3")]
    [InlineData("""{"type":"Writer","name":"w","fields":{"times":"three"}}""",
        "Sequence 'main' / [0] Writer 'w': field \"times\": bad value: expected a whole number, got \"three\"")]
    [InlineData("""{"type":"Writer","fields":{"point":[1,2]}}""", "field \"point\": bad value: expected [x, y, z], got [1,2]")]
    [InlineData("""{"type":"Writer","fields":{"mood":"Sad"}}""", "field \"mood\": bad value: expected one of Calm, Angry, got \"Sad\"")]
    [InlineData("""{"type":"Writer","fields":{"tags":["a",2]}}""", "field \"tags\": bad value: item 1: expected a text in quotes, got 2")]
    [InlineData("""{"type":"Writer","fields":{"anchor":"Eye"}}""", "field \"anchor\": bad value: a Transform is given as {\"path\": \"scene/path\"}")]
    [InlineData("""{"type":"Writer","fields":{"colour":1}}""", "Sequence 'main' / [0] Writer: Writer has no field \"colour\"")]
    [InlineData("""{"type":"Writer","fields":{"point":{"var":"goal"}}}""", "field \"point\" is a plain Vector3, not a shared variable")]
    [InlineData("""{"type":"Inverter","children":[{"type":"Flag"},{"type":"Flag"}]}""", "Sequence 'main' / [0] Inverter: Inverter takes exactly one child, not 2")]
    [InlineData("""{"type":"Flag","children":[{"type":"Flag"}]}""", "[0] Flag: Flag is a leaf task and takes no children")]
    [InlineData("""{"type":"Flag","abort":"Self"}""", "[0] Flag: only composites take an abort type")]
    [InlineData("""{"type":"Sequence","abort":"Sideways","children":[{"type":"Flag"}]}""", "\"abort\" must be one of None, Self, LowerPriority, Both")]
    [InlineData("""{"type":"Sequence","childs":[]}""", "the node has an unknown key \"childs\"")]
    [InlineData("""{"fields":{}}""", "Sequence 'main' / [0]: the node has no \"type\"")]
    [InlineData("{\n\"type\": }", "AI/broken.json: line 2, column 9: not valid JSON")]
    public void A_broken_tree_file_names_the_file_the_node_and_the_problem(string child, string expected)
    {
        using var t = new TestRuntime();
        TreeFixture.RegisterTasks();
        // The path passed to Parse serves only to label the messages; no such file is written.
        var ex = Assert.Throws<BehaviourTreeLoadException>(() => BehaviourTreeAsset.Parse(Frame.Replace("CHILD", child), "AI/broken.json"));
        Assert.Contains(expected, ex.Message);
        Assert.StartsWith("AI/broken.json: ", ex.Message);
        // One fault must give one problem, without further reports that merely follow from it.
        Assert.Single(ex.Problems);
    }

    /// <summary>
    /// Unlike the cases above, this file has several faults, and the loader must go on after the
    /// first to report all of them at once.
    /// </summary>
    [Fact]
    public void Loading_a_faulty_file_logs_every_fault_with_the_file_path_and_answers_null()
    {
        using var t = new TestRuntime();
        TreeFixture.RegisterTasks();
        var dir = Path.Combine(t.DataDir, "assets");
        Directory.CreateDirectory(Path.Combine(dir, "AI"));
        var file = Path.Combine(dir, "AI", "bad.json");
        // Four reports are expected from three mistakes and their effect: "speed" has an unknown
        // type and so is never declared, which makes Reader's binding to it fail as well.
        File.WriteAllText(file, """
        { "variables": [ { "name": "speed", "type": "SharedSpeed" } ],
          "root": { "type": "Selector", "children": [
              { "type": "Chase" },
              { "type": "Reader", "fields": { "speed": { "var": "speed" }, "limit": true } } ] } }
        """);
        t.Rt.Resources.AddRoot(dir);
        using var log = new LogCapture();
        Assert.Null(BehaviourTreeAsset.Load("AI/bad"));
        // A missing file is answered with null too, but has its own message.
        Assert.Null(BehaviourTreeAsset.Load("AI/none"));
        // A single log entry carries all four reports, so the checks below search the same text.
        var report = Assert.Single(log.Errors, e => e.Contains("bad.json"));
        Assert.Contains($"{file}: variable \"speed\": unknown variable type \"SharedSpeed\"", report);
        Assert.Contains($"{file}: Selector / [0] Chase: unknown task type \"Chase\"", report);
        Assert.Contains($"{file}: Selector / [1] Reader: field \"speed\" is bound to variable \"speed\", which the tree does not declare", report);
        Assert.Contains($"{file}: Selector / [1] Reader: field \"limit\": bad value: expected a number, got true", report);
        Assert.Contains(log.Errors, e => e.Contains("Behaviour tree not found at resource path \"AI/none\""));

        // A tree component without a usable asset reports once and the frame goes on.
        var bt = new SceneObject("robot").AddComponent<BehaviourTree>();
        // The tree has no asset on any of these three frames, yet the error may appear only once.
        t.Frames(3);
        Assert.Equal(TaskStatus.Inactive, bt.Status);
        Assert.Single(log.Errors, e => e.Contains("Behaviour tree on 'robot' has no tree asset"));
    }

    /// <summary>
    /// Both classes are called Twin and differ only in their namespace. Registering the second must
    /// not replace the first, and the clash is reported only when a file uses the short name.
    /// </summary>
    [Fact]
    public void Two_registered_classes_with_one_short_name_need_their_full_names()
    {
        TaskRegistry.Register<North.Twin>();
        TaskRegistry.Register<South.Twin>();
        // The first child uses the short name and fails; the second gives its full name and must
        // resolve, which is why exactly one problem is expected.
        var json = """{"root":{"type":"Sequence","children":[{"type":"Twin"},{"type":"Brawlor.Engine.Tests.BehaviourTrees.South.Twin"}]}}""";
        var ex = Assert.Throws<BehaviourTreeLoadException>(() => BehaviourTreeAsset.Parse(json, "twins.json"));
        var problem = Assert.Single(ex.Problems);
        // The sequence has no name of its own, so the path shows only its type, then the child's
        // index and the type as written.
        Assert.Equal("Sequence / [0] Twin", problem.NodePath);
        Assert.Equal("task type \"Twin\" is ambiguous; use one of Brawlor.Engine.Tests.BehaviourTrees.North.Twin, Brawlor.Engine.Tests.BehaviourTrees.South.Twin", problem.Problem);
    }

    [Fact]
    public void Every_task_and_variable_class_of_the_engine_answers_to_its_name()
    {
        // The registry names the engine's classes one by one; a new class left off that list is caught here.
        var engine = typeof(TaskRegistry).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && !t.IsGenericTypeDefinition && t.IsVisible
                && (typeof(BehaviourTask).IsAssignableFrom(t) || typeof(SharedVariable).IsAssignableFrom(t)))
            .OrderBy(t => t.FullName).ToList();
        // Both lists are sorted by full name, so order does not matter, and a class missing from
        // the registry's list fails as surely as one too many.
        Assert.Equal(engine, TaskRegistry.EngineClasses.OrderBy(t => t.FullName).ToList());
        foreach (var t in engine)
        {
            bool task = typeof(BehaviourTask).IsAssignableFrom(t);
            // Tasks and variables are looked up by separate methods. Both branches fill the same
            // found, so the next line can check that the short name leads to this very class.
            Assert.True(task ? TaskRegistry.TryResolveTask(t.Name, out var found, out _) : TaskRegistry.TryResolveVariable(t.Name, out found, out _), t.Name);
            Assert.Equal(t, found);
        }
    }
}
