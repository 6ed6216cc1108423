/*
 * Checks that Precondition.CheckNotNull throws on null and otherwise returns the very object it
 * was given.
 */
using Zelvo.Core.Utils;

namespace Zelvo.Core.Tests.Utils;

public class PreconditionTests
{
    [Fact]
    public void A_null_fails_with_the_default_or_the_given_message_and_a_value_passes_through()
    {
        // The whole message is compared, so the parameter suffix that .NET adds when a parameter
        // name is given would fail the test.
        Assert.Equal("Object is null", Assert.Throws<ArgumentNullException>(() => Precondition.CheckNotNull<object>(null)).Message);
        Assert.Equal("Resource Loader cannot be null.",
            Assert.Throws<ArgumentNullException>(() => Precondition.CheckNotNull<string>(null, "Resource Loader cannot be null.")).Message);
        var o = new object();
        Assert.Same(o, Precondition.CheckNotNull(o));
        Assert.Same(o, Precondition.CheckNotNull(o, "unused"));
    }
}
