using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Desktop;

public class NativeSymbolsTests
{
    /// <summary>
    /// The library raylib ships for Linux carries GLFW's button callback setter in its symbol
    /// table, found at an address inside the loaded library; on a system without such a table
    /// nothing is found and the window falls back to raylib's per-frame state.
    /// </summary>
    [Fact]
    public void GLFW_s_button_callback_setter_is_found_in_raylib_s_library_on_Linux()
    {
        Dictionary<string, IntPtr> found = NativeSymbols.Find("raylib", "InitWindow", "glfwSetMouseButtonCallback", "noSuchFunction");

        if (!OperatingSystem.IsLinux())
        {
            Assert.Empty(found);
            return;
        }
        Assert.Equal(new[] { "glfwSetMouseButtonCallback" }, found.Keys);
        Assert.NotEqual(IntPtr.Zero, found["glfwSetMouseButtonCallback"]);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 1, 1 })]
    [InlineData(new byte[] { 0x4D, 0x5A, 0x90, 0 })]
    public void A_file_that_is_not_a_64_bit_ELF_library_gives_no_symbols(byte[] file)
    {
        byte[] padded = file.Concat(new byte[64]).ToArray();
        Assert.Empty(NativeSymbols.ReadSymbols(padded, new HashSet<string> { "InitWindow" }));
    }
}
