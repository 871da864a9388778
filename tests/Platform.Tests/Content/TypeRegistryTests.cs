using Tollmere.Platform;
using Tollmere.Platform.Content;
using Xunit;

namespace Platform.Tests.Content
{
    public class TypeRegistryTests
    {
        public sealed class Holder
        {
            public sealed class Gear : Component { }
        }

        public static TheoryData<string, Type?> Names => new()
        {
            { "Holder.Gear", typeof(Holder.Gear) },
            { "Gear", typeof(Holder.Gear) },
            { "Tollmere.Platform.World.DrawingRenderer", typeof(Tollmere.Platform.World.DrawingRenderer) },
            { "DrawingRenderer", typeof(Tollmere.Platform.World.DrawingRenderer) },
            { "Cog", null },
            { "NoSuchThing", null },
        };

        [Theory]
        [MemberData(nameof(Names))]
        public void ComponentTypesAreFoundByFullShortOrNestedName(string name, Type? expected)
        {
            TypeRegistry.ClearCache();
            Assert.Equal(expected, TypeRegistry.Resolve(name, typeof(Component)));
        }

        [Fact]
        public void ANameTwoComponentTypesShareMustBeWrittenInFull()
        {
            TypeRegistry.ClearCache();
            var e = Assert.Throws<InvalidOperationException>(() => TypeRegistry.Resolve("Twin", typeof(Component)));
            Assert.Contains("ambiguous", e.Message);
            Assert.Equal(typeof(Fixtures.A.Twin), TypeRegistry.Resolve("Platform.Tests.Content.Fixtures.A.Twin", typeof(Component)));
        }

        [Fact]
        public void ABaseTypeLeavesOutTypesThatDoNotDeriveFromIt()
        {
            TypeRegistry.ClearCache();
            // "Cog" is no component; asked for any type, it is found.
            Assert.Equal(typeof(Fixtures.Cog), TypeRegistry.Resolve("Cog"));
        }
    }
}

namespace Platform.Tests.Content.Fixtures
{
    public sealed class Cog { }
}

namespace Platform.Tests.Content.Fixtures.A
{
    public sealed class Twin : Tollmere.Platform.Component { }
}

namespace Platform.Tests.Content.Fixtures.B
{
    public sealed class Twin : Tollmere.Platform.Component { }
}
