/*
 * Plants an exception in a wait condition, a coroutine body or Update, runs three frames and reads
 * the world's error log. The text in Faulty's field picks the place, and the three share one
 * throwing method.
 */
using System.Collections;

namespace CardRunner.Platform.Tests.Core;

/// <summary>Game code that throws is logged with its stack, so the line says where it broke, and the frames go on.</summary>
public class FailureLogTests
{
    sealed class Faulty : Behaviour
    {
        public string what = "";
        protected internal override void Start()
        {
            if (what == "routine condition") StartCoroutine(Wait(new WaitUntil(() => Throw())));
            if (what == "routine") StartCoroutine(Fail());
        }
        protected internal override void Update()
        {
            if (what == "Update") Throw();
        }
        static IEnumerator Wait(object what)
        {
            yield return what;
        }
        static IEnumerator Fail()
        {
            // Waits a frame first, so the throw comes when the world resumes the routine and not
            // inside StartCoroutine.
            yield return null;
            Throw();
        }
        static bool Throw() => throw new InvalidOperationException("planted fault");
    }

    [Theory]
    [InlineData("routine condition")]
    [InlineData("routine")]
    [InlineData("Update")]
    public void A_thrown_exception_is_logged_with_its_stack(string what)
    {
        var w = new World();
        new GameObject(w, "faulty").AddComponent(new Faulty(), f => f.what = what);
        for (int i = 0; i < 3; i++) w.Frame(0.02);

        // Update throws again in each frame, so equal lines are folded into one before counting.
        var line = Assert.Single(w.Log.Errors.Where(e => e.Contains("planted fault")).Distinct());
        Assert.Contains("InvalidOperationException", line);
        // The first line carries the message; the stack's top frame, right below it, must name the
        // faulty class.
        Assert.Contains(nameof(Faulty), line.Split('\n').Skip(1).FirstOrDefault() ?? "");
    }
}
