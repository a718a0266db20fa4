/*
 * Runs small behaviour trees frame by frame and compares the tree's status and the order of task
 * updates with expected text. TreeText turns a one-line description into TaskNodes with Scripted
 * leaves for the table of cases; the other two tests build their trees from nodes directly. What
 * the tasks did is read from the static TaskLog, so it is cleared before the frames under test.
 * TreeFixture.RegisterTasks has to come before parsing, because composite names are resolved
 * through TaskRegistry.
 */
namespace Brawlor.Engine.Tests.BehaviourTrees;

public class CompositeTests
{
    /// <summary>
    /// Reads "Sequence(S,Repeater[count=3](RS))": composites by type name with optional field settings,
    /// leaves as scripts of S / F / R (and X for an invalid answer), named a, b, c … in order.
    /// </summary>
    private sealed class TreeText(string text)
    {
        /// <summary>
        /// Cursor shared by the recursive Node calls: a call leaves it just past the text it
        /// consumed, and its caller goes on from there.
        /// </summary>
        private int _pos;
        /// <summary>
        /// Counts leaves over the whole tree in reading order, so
        /// "Sequence(Selector(F,S),Inverter(F),S)" names them a, b, c, d whatever their depth.
        /// </summary>
        private char _leaf = 'a';

        public TaskNode Parse()
        {
            var n = Node();
            // Unread text after the root means a mistyped case; without this check a shorter tree
            // would be tested unnoticed.
            Assert.Equal(text.Length, _pos);
            return n;
        }

        private TaskNode Node()
        {
            int start = _pos;
            while (_pos < text.Length && char.IsLetter(text[_pos])) _pos++;
            var word = text[start.._pos];
            // A word followed by a comma, a closing parenthesis or the end of the text is a leaf
            // script; before '[' or '(' it is a type name. In "Inverter(RF)", "Inverter" stops at
            // '(' and "RF" at ')'.
            if (_pos >= text.Length || text[_pos] is ',' or ')')
                return TreeFixture.Act((_leaf++).ToString(), word);
            Assert.True(TaskRegistry.TryResolveTask(word, out var type, out var problem), problem);
            var taskNode = new TaskNode(type);
            if (text[_pos] == '[')
            {
                int close = text.IndexOf(']', _pos);
                foreach (var pair in text[(_pos + 1)..close].Split(';'))
                {
                    var kv = pair.Split('=');
                    // A whole number is tried first, so "count=3" sets an int and
                    // "endOnFailure=true" falls through to a bool; other values make bool.Parse
                    // throw.
                    taskNode.Set(kv[0], int.TryParse(kv[1], out var i) ? i : bool.Parse(kv[1]));
                }
                _pos = close + 1;
            }
            Assert.Equal('(', text[_pos++]);
            while (true)
            {
                taskNode.Children.Add(Node());
                // Consumes the separator either way: a comma leads to the next child, a closing
                // parenthesis ends the list. A composite therefore needs at least one child in the
                // text.
                if (text[_pos++] == ')') break;
            }
            return taskNode;
        }
    }

    [Theory]
    [InlineData("Sequence(S,S,S)", "S", "a b c")]
    [InlineData("Sequence(S,F,S)", "F", "a b")]
    [InlineData("Selector(F,S,F)", "S", "a b")]
    [InlineData("Selector(F,F)", "F", "a b")]
    [InlineData("Sequence(RRS,S)", "RRS", "a a a b")]
    [InlineData("Selector(RF,RS)", "RRS", "a a b b")]
    [InlineData("Sequence(Selector(F,S),Inverter(F),S)", "S", "a b c d")]
    [InlineData("Parallel(S,RRS)", "RRS", "a b b b")]
    [InlineData("Parallel(RRR,RF)", "RF", "a b a b")]
    [InlineData("Inverter(S)", "F", "a")]
    [InlineData("Inverter(RF)", "RS", "a a")]
    [InlineData("Repeater[count=3](S)", "RRS", "a a a")]
    [InlineData("Repeater[count=2](RF)", "RRF", "a a a")] // the script goes on across passes: R F, then F
    [InlineData("Repeater[count=3;endOnFailure=true](SF)", "RF", "a a")]
    [InlineData("Repeater[repeatForever=true](S)", "RRRR", "a a a a")]
    [InlineData("UntilSuccess(FFS)", "RRS", "a a a")]
    [InlineData("UntilFailure(SF)", "RS", "a a")]
    [InlineData("ReturnSuccess(F)", "S", "a")]
    [InlineData("ReturnFailure(RS)", "RF", "a a")]
    [InlineData("Sequence(S,X,S)", "F", "a b")] // an answer outside Success/Failure/Running counts as Failure
    public void Composites_and_decorators_answer_tick_by_tick(string tree, string statuses, string updates)
    {
        using var t = new TestRuntime();
        TreeFixture.RegisterTasks();
        var asset = new BehaviourTreeAsset("case", new TreeText(tree).Parse(), restartWhenComplete: false);
        var bt = TreeFixture.Run(asset);
        TaskLog.Clear();
        var seen = "";
        for (int i = 0; i < statuses.Length; i++)
        {
            t.Frames(1);
            // The first letter is enough to tell Success, Failure and Running apart. For
            // "Sequence(RRS,S)" the third frame finishes a and runs b at once, which gives "RRS"
            // and "a a a b".
            seen += bt.Status.ToString()[0];
        }
        Assert.Equal(statuses, seen);
        Assert.Equal(updates, TaskLog.Updates);

        if (bt.Status == TaskStatus.Running) return;
        // A finished tree that does not restart stays finished and runs nothing more.
        t.Frames(2);
        Assert.Equal(updates, TaskLog.Updates);
        Assert.Equal(1, bt.CompletedCount);
        Assert.All(bt.Tasks, task => Assert.NotEqual(TaskStatus.Running, task.Status));
    }

    [Fact]
    public void Parallel_interrupts_its_running_children_when_one_fails()
    {
        using var t = new TestRuntime();
        TreeFixture.RegisterTasks();
        var root = TaskNode.Of<Parallel>(TreeFixture.Act("a", "R"), TreeFixture.Act("b", "RF"), TreeFixture.Act("c", "R"));
        var bt = TreeFixture.Run(new BehaviourTreeAsset("p", root, restartWhenComplete: false));
        TaskLog.Clear();
        t.Frames(2);
        Assert.Equal(TaskStatus.Failure, bt.Status);
        // In the second frame b fails before c has its turn, so c gets no second update. The
        // failed task ends first, then the interrupted ones in child order.
        Assert.Equal(new[] { "a:start", "a:update", "b:start", "b:update", "c:start", "c:update",
                             "a:update", "b:update", "b:end", "a:end", "c:end" }, TaskLog.Lines);
    }

    [Fact]
    public void Random_selector_tries_every_child_once_per_pass_in_a_seeded_order()
    {
        // Collects the update order of 24 passes. All three children fail, so a pass fits in one
        // frame, and the tree starts anew in the next.
        List<string> Passes(int seed)
        {
            using var t = new TestRuntime(seed);
            TreeFixture.RegisterTasks();
            var root = TaskNode.Of<RandomSelector>(TreeFixture.Act("a", "F"), TreeFixture.Act("b", "F"), TreeFixture.Act("c", "F"));
            var bt = TreeFixture.Run(new BehaviourTreeAsset("r", root));
            var passes = new List<string>();
            for (int i = 0; i < 24; i++)
            {
                TaskLog.Clear();
                t.Frames(1);
                Assert.Equal(TaskStatus.Failure, bt.Status);
                passes.Add(TaskLog.Updates);
            }
            return passes;
        }

        var first = Passes(7);
        // Sorting removes the order, so "b c a" becomes "a b c" while a skipped or repeated child
        // still shows.
        Assert.All(first, p => Assert.Equal("a b c", string.Join(" ", p.Split(' ').Order())));
        // Three children have six possible orders; at least three of them must turn up in the 24
        // passes.
        Assert.True(first.Distinct().Count() > 2, "the order should change between passes");
        Assert.Equal(first, Passes(7));
    }
}
