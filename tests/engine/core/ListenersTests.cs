/*
 * Checks that a listener list behaves like a multicast delegate when handlers add, remove or throw
 * during a call, but without allocating as handlers come and go. Handlers append to a shared list
 * of strings, whose order is the result under test.
 */
namespace Ironstrike.Engine.Tests.Core;

public class ListenersTests
{
    // Each row: what a handler does while it is called, and what two calls in a row hear, as the
    // same handlers on a multicast delegate would.
    [Theory]
    [InlineData("nothing", "a1 b1 c1 | a2 b2 c2")]
    [InlineData("b adds d", "a1 b1 c1 | a2 b2 c2 d2")]
    [InlineData("b removes c", "a1 b1 c1 | a2 b2")]
    [InlineData("b removes a", "a1 b1 c1 | b2 c2")]
    [InlineData("b throws", "a1 b1 ! | a2 b2 !")]
    public void Handlers_are_called_in_order_over_the_list_as_it_was_when_the_call_began(string fixture, string heard)
    {
        // Room for two with three handlers added, so the list also has to grow.
        var list = new Listeners<int>(capacity: 2);
        var said = new List<string>();
        Action<int> a = n => said.Add("a" + n);
        Action<int> c = n => said.Add("c" + n);
        Action<int> d = n => said.Add("d" + n);
        // Lets b change the list in the first call only; the second call then shows the effect of
        // that single change.
        bool once = true;
        Action<int> b = n =>
        {
            said.Add("b" + n);
            // Stands before the check of once, so b throws in both calls. The exception leaves
            // Invoke and c is not reached, which gives "a1 b1 !".
            if (fixture == "b throws")
                throw new InvalidOperationException();
            if (!once)
                return;
            once = false;
            if (fixture == "b adds d")
                list.Add(d);
            else if (fixture == "b removes c")
                list.Remove(c);
            else if (fixture == "b removes a")
                list.Remove(a);
        };
        list.Add(a);
        list.Add(b);
        list.Add(c);

        void Call(int n)
        {
            try
            {
                list.Invoke(n);
            }
            catch (InvalidOperationException)
            {
                said.Add("!");
            }
        }
        Call(1);
        said.Add("|");
        Call(2);

        Assert.Equal(heard, string.Join(' ', said));
    }

    [Fact]
    public void Remove_takes_the_last_equal_handler_and_a_listener_coming_and_going_allocates_nothing()
    {
        var list = new Listeners<int>();
        var said = new List<string>();
        Action<int> a = n => said.Add("a");
        Action<int> b = n => said.Add("b");
        list.Add(a);
        list.Add(b);
        list.Add(a);
        // From a, b, a this leaves a, b. Taking the first match instead would leave b, a and fail
        // the comparison below.
        list.Remove(a);
        // Removing null must be accepted and change nothing.
        list.Remove(null);
        list.Invoke(0);
        Assert.Equal(["a", "b"], said);

        int heard = 0;
        Action<int> e = n => heard++;
        // A few rounds before measuring, so that growth of the list and other first-time work is
        // not counted.
        for (int i = 0; i < 3; i++)
        {
            list.Add(e);
            list.Remove(e);
        }
        said.Clear();
        // The 200 strings added below fit without the list growing, which would otherwise count as
        // an allocation.
        said.Capacity = 500;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            list.Add(e);
            list.Invoke(i);
            list.Remove(e);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100, heard);
        // Two lasting handlers heard 100 calls each; e has its own counter.
        Assert.Equal(200, said.Count);
        Assert.Equal(2, list.Count);
    }
}
