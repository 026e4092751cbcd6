/*
 * Hands SceneWiring.Check a small behaviour with one required node left null, expects an error
 * naming that field alone, then fills it and expects silence.
 */
using Glyphmill.Engine.Scene;
using Glyphmill.Scene;

namespace Glyphmill.Tests.Game;

public class SceneWiringTests
{
    private sealed class Widget : Behaviour
    {
        public Node Required = null!;
        /// <summary>
        /// null! only quiets the compiler: the field is declared non-nullable, yet starts out null.
        /// </summary>
        public Node AlsoRequired = null!;
        public Node? Optional;
        public int Count;
    }

    [Fact]
    public void ABuilderThatForgetsAReferenceIsToldWhichOnes()
    {
        var widget = new Widget { Required = new Node("R"), Optional = null, Count = 0 };
        var error = Assert.Throws<InvalidOperationException>(() => SceneWiring.Check(widget));
        Assert.Contains("AlsoRequired", error.Message);
        Assert.DoesNotContain("Optional", error.Message);
        Assert.DoesNotContain("Count", error.Message);

        widget.AlsoRequired = new Node("A");
        SceneWiring.Check(widget);
    }
}
