/*
 * Checks the reader that lists which type uses which, the layer rule fed by it and the comment
 * stripper. The first test points the reader at this very assembly, where User names the sample
 * types below in different ways, so a way the reader overlooks turns up as a missing sample. The
 * second runs the rule on the built desktop program, which does use the window library, and so
 * proves that the rule can fire at all.
 */
using System.Collections;
using Game.Tests.Architecture.Samples;

namespace Game.Tests.Architecture
{
    public class TypeArrowsTests
    {
        [Fact]
        public void Every_hidden_way_of_naming_a_type_is_seen_and_charged_to_the_outer_type_and_its_file()
        {
            var arrows = TypeArrows.Read(typeof(TypeArrowsTests).Assembly.Location);
            var named = new HashSet<string>();
            // The path is taken from the arrow to InRoutine because an iterator's body runs in a
            // nested state-machine class, which must still be charged to User and to this source
            // file.
            string? file = null;
            foreach (var a in arrows)
                if (a.FromType == typeof(User).FullName)
                {
                    named.Add(a.ToType);
                    if (a.ToType == typeof(InRoutine).FullName)
                        file = a.File;
                }

            var missing = new List<string>();
            foreach (var t in new[]
                     {
                         typeof(AsBase), typeof(AsInterface), typeof(AsField), typeof(AsParameter), typeof(AsLocal),
                         typeof(InLambda), typeof(InRoutine), typeof(AsGenericArgument), typeof(InTypeof),
                         typeof(InAttribute), typeof(AsCatch), typeof(IAsConstraint), typeof(ByStaticCall),
                         typeof(ByFieldRead), typeof(AsEvent),
                     })
                if (!named.Contains(t.FullName!))
                    missing.Add(t.Name);
            Assert.Empty(missing);
            // Unused is named by this test class but not by User, so finding it here would mean
            // that arrows are charged to the wrong type.
            Assert.DoesNotContain(typeof(Unused).FullName!, named);
            Assert.EndsWith("Architecture/TypeArrowsTests.cs", file);
        }

        [Fact]
        public void The_desktop_program_is_seen_using_the_window_library_the_rule_forbids_below_it()
        {
            string desktop = Path.Combine(AppContext.BaseDirectory, "Gridblast.dll");
            // The arrows come from uses of types and the second list from the assembly's
            // references; the two asserts expect a violation from each.
            var found = new List<string>(FloorTests.WindowLibraryViolations("Desktop", TypeArrows.Read(desktop),
                TypeArrows.AssemblyReferences(desktop)));
            Assert.Contains("Desktop references the assembly Raylib-cs", found);
            Assert.Contains(found, v => v.Contains("-> Raylib_cs.Raylib (desktop -> window library)"));
        }

        /// <summary>
        /// A null second argument means that nothing has to vanish. In the verbatim case the
        /// doubled quote does not close the string, so the // after it is still text. In the last
        /// case the quote inside the char literal opens no string, so the real comment behind it
        /// has to go.
        /// </summary>
        [Theory]
        [InlineData("int a; // Hidden.Value", "Hidden")]
        [InlineData("/// <see cref=\"Hidden\"/>\nint a;", "Hidden")]
        [InlineData("int a; /* Hidden */ int b;", "Hidden")]
        [InlineData("string s = \"http://x\"; Shown.Value;", null)]
        [InlineData("string s = @\"a\"\"//\"; Shown.Value;", null)]
        [InlineData("char c = '\"'; Shown.Value; // Hidden", "Hidden")]
        public void Comments_are_blanked_and_strings_are_not_taken_for_them(string source, string? hidden)
        {
            string code = TypeArrows.CodeOnly(source);
            if (hidden != null)
                Assert.DoesNotContain(hidden, code);
            if (source.Contains("Shown"))
                Assert.Contains("Shown.Value", code);
        }
    }
}

namespace Game.Tests.Architecture.Samples
{
    public class AsBase { }
    public interface IAsInterface { }
    public sealed class AsInterface { }
    public sealed class AsField { }
    public sealed class AsParameter { }
    public sealed class AsLocal { public int N; }
    public sealed class InLambda { public static int Count; }
    public sealed class InRoutine { public static int Steps; }
    public sealed class AsGenericArgument { }
    public sealed class InTypeof { }
    public sealed class AsCatch : Exception { }
    public interface IAsConstraint { }
    public static class ByStaticCall { public static int Call() => 1; }
    /// <summary>
    /// Value must not become a const: a const is copied into its reader, and User would then hold
    /// no reference to this type.
    /// </summary>
    public static class ByFieldRead { public static int Value = 2; }
    public sealed class AsEvent { }
    public sealed class Unused { }

    [AttributeUsage(AttributeTargets.All)]
    public sealed class InAttribute : Attribute { }

    // AsInterface is named through a nested type, so the outer type is charged with it.
    public sealed class User : AsBase
    {
        sealed class Nested : IAsInterface { public AsInterface? Value = null; }

        AsField? field = null;
        public event Action<AsEvent>? Happened;

        [InAttribute]
        public int Use(AsParameter? p, IEnumerable<int> items)
        {
            var local = new AsLocal();
            Func<int> f = () => InLambda.Count;
            var list = new List<AsGenericArgument>();
            Type t = typeof(InTypeof);
            try
            {
                local.N = ByStaticCall.Call() + ByFieldRead.Value + f() + list.Count + t.Name.Length;
            }
            catch (AsCatch)
            {
                return -1;
            }
            Happened?.Invoke(null!);
            return local.N + (field is null ? 0 : 1) + (p is null ? 0 : 1);
        }

        /// <summary>
        /// The constraint is the one place where User names IAsConstraint.
        /// </summary>
        public static T Make<T>() where T : IAsConstraint => default!;

        public IEnumerator Routine()
        {
            yield return null;
            InRoutine.Steps++;
        }
    }
}
