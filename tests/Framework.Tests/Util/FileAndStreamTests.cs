using System.Xml;
using Vell;
using Xunit;

namespace Framework.Tests.Util;

public class XmlSample
{
    public int Id;
    public string Title = "";
    public List<string> Tags = new();
}

public class FileAndStreamTests
{
    [Fact]
    public void FoldersAreCreatedFoundAndDeleted()
    {
        using var temp = new TempFolder();
        var nested = VUtil.CombinePath(temp.Path, "a", "b");
        Assert.False(VUtil.ExistsFolder(nested));
        VUtil.CreateFolder(nested);
        VUtil.CreateFolder(nested);
        Assert.True(VUtil.ExistsFolder(nested));
        Assert.Equal(VUtil.CombinePath(temp.Path, "a"), VUtil.GetFolderName(nested));
        File.WriteAllText(Path.Combine(nested, "f.txt"), "x");
        Assert.Throws<IOException>(() => VUtil.DeleteFolder(nested, false));
        VUtil.DeleteFolder(nested, true);
        Assert.False(VUtil.ExistsFolder(nested));
        VUtil.DeleteFolder(nested, true);
    }

    [Fact]
    public void DirectoryCopyCopiesFilesAndWithSubDirsTheWholeTree()
    {
        using var temp = new TempFolder();
        var src = temp.File("src");
        Directory.CreateDirectory(Path.Combine(src, "sub", "deeper"));
        File.WriteAllText(Path.Combine(src, "top.txt"), "top");
        File.WriteAllText(Path.Combine(src, "sub", "deeper", "leaf.txt"), "leaf");
        var flat = temp.File("flat");
        Directory.CreateDirectory(flat);
        File.WriteAllText(Path.Combine(flat, "top.txt"), "old");

        VUtil.DirectoryCopy(src, flat, false);
        Assert.Equal("top", File.ReadAllText(Path.Combine(flat, "top.txt")));
        Assert.False(Directory.Exists(Path.Combine(flat, "sub")));

        var tree = temp.File("tree");
        VUtil.DirectoryCopy(src, tree, true);
        Assert.Equal("leaf", File.ReadAllText(Path.Combine(tree, "sub", "deeper", "leaf.txt")));
    }

    [Fact]
    public void DirectoryCopyIntoItsOwnSubfolderCopiesOnce()
    {
        using var temp = new TempFolder();
        var src = temp.File("src");
        Directory.CreateDirectory(Path.Combine(src, "sub"));
        File.WriteAllText(Path.Combine(src, "sub", "a.txt"), "a");
        var inside = Path.Combine(src, "backup");
        Directory.CreateDirectory(inside);

        VUtil.DirectoryCopy(src, inside, true);
        Assert.True(File.Exists(Path.Combine(inside, "sub", "a.txt")));
        Assert.False(Directory.Exists(Path.Combine(inside, "backup")));
    }

    [Fact]
    public void DirectoryCopyOfAMissingFolderFailsWithItsMessage()
    {
        using var temp = new TempFolder();
        var missing = temp.File("none");
        var e = Assert.Throws<DirectoryNotFoundException>(() => VUtil.DirectoryCopy(missing, temp.File("dest"), true));
        Assert.Equal("Source directory does not exist or could not be found: " + missing, e.Message);
    }

    [Fact]
    public void DocumentsLieBesideTheContentFolder()
    {
        var path = VUtil.pathForDocumentsFile("notes.txt");
        Assert.Equal("notes.txt", Path.GetFileName(path));
        Assert.Equal(Path.GetDirectoryName(Tollmere.Platform.Content.ContentPaths.Root), Path.GetDirectoryName(path));
    }

    [Fact]
    public void CurrentDirectoryReadsAndWritesTheProcessFolder()
    {
        using var temp = new TempFolder();
        var before = VUtil.CurrentDirectory;
        try
        {
            VUtil.CurrentDirectory = temp.Path;
            Assert.Equal(Path.GetFullPath(temp.Path), Path.GetFullPath(Directory.GetCurrentDirectory()));
        }
        finally { VUtil.CurrentDirectory = before; }
    }

    [Fact]
    public void SerializableStreamReturnsTheWholeBuffer()
    {
        var bytes = VUtil.MakeSerializableStream(s => s.Write(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }));
        Assert.True(bytes.Length >= 1048576);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, bytes[..10]);
        Assert.All(bytes[10..4096], b => Assert.Equal(0, b));

        var written = VUtil.MakeSerializableWriter(w => { w.Write(0x01020304); w.Write("가"); });
        Assert.True(written.Length >= 1048576);
        VUtil.MakeDeserializableReader(written, r =>
        {
            Assert.Equal(0x01020304, r.ReadInt32());
            Assert.Equal("가", r.ReadString());
        });
        int first = -1;
        VUtil.MakeDeserializableStream(bytes, s => first = s.ReadByte());
        Assert.Equal(1, first);
        Assert.Throws<EndOfStreamException>(() => VUtil.MakeDeserializableReader(new byte[2], r => r.ReadInt32()));
    }

    [Fact]
    public void XmlFilesRoundTripPublicMembers()
    {
        using var temp = new TempFolder();
        var file = temp.File("sample.xml");
        VUtil.SerializeXML(file, new XmlSample { Id = 4, Title = "속담", Tags = { "a", "b" } });
        var back = VUtil.DeserializeXML<XmlSample>(file)!;
        Assert.Equal(4, back.Id);
        Assert.Equal("속담", back.Title);
        Assert.Equal(new[] { "a", "b" }, back.Tags);
    }

    [Fact]
    public void XmlWithADocumentTypeIsRefused()
    {
        using var temp = new TempFolder();
        var file = temp.File("evil.xml");
        File.WriteAllText(file, "<?xml version=\"1.0\"?><!DOCTYPE x [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><XmlSample><Title>&e;</Title></XmlSample>");
        Assert.ThrowsAny<InvalidOperationException>(() => VUtil.DeserializeXML<XmlSample>(file));
    }

    private static XmlElement Element(string xml)
    {
        var doc = new XmlDocument();
        doc.LoadXml(xml);
        return doc.DocumentElement!;
    }

    [Fact]
    public void XmlAttributesAreReadWithDefaults()
    {
        var e = Element("<n on='true' bad='maybe' count='12' frac='2.5' junk='x' pos='1 2 3' short='1 2' hex='#ff000080'/>");
        Assert.True(e.HasAttribute("on"));
        Assert.False(XMLExtensions.HasAttribute(e, "off"));
        Assert.Equal("12", e.GetAttr("count"));
        Assert.Equal("", e.GetAttr("none"));
        string s = "keep";
        Assert.False(e.GetAttr("none", ref s));
        Assert.Equal("keep", s);

        Assert.True(e.GetAttrBool("on", false));
        Assert.False(e.GetAttrBool("bad", true));
        Assert.True(e.GetAttrBool("none", true));
        Assert.Equal(12, e.GetAttrInt("count", 7));
        Assert.Equal(0, e.GetAttrInt("junk", 7));
        Assert.Equal(7, e.GetAttrInt("none", 7));
        Assert.Equal(2.5f, e.GetAttrFloat("frac", 1f));

        int i = 9;
        Assert.False(e.GetAttrInt("none", ref i));
        Assert.Equal(9, i);
        Assert.False(e.GetAttrInt("junk", ref i));
        Assert.Equal(0, i);
        Assert.True(e.GetAttrInt("count", ref i));
        Assert.Equal(12, i);
        float f = 3f;
        Assert.True(e.GetAttrFloat("frac", ref f));
        bool b = true;
        Assert.False(e.GetAttrBool("bad", ref b));
        Assert.False(b);

        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), e.GetAttrVector3("pos"));
        Assert.Equal(new System.Numerics.Vector3(5), e.GetAttrVector3("short", new System.Numerics.Vector3(5)));
        Assert.Equal(new System.Numerics.Vector3(5), e.GetAttrVector3("none", new System.Numerics.Vector3(5)));
        Assert.False(e.GetAttrVector3("short", out var dv));
        Assert.Equal(System.Numerics.Vector3.Zero, dv);
        Assert.True(e.GetAttrVector3("pos", out dv));
        Assert.Equal(new System.Numerics.Vector4(1, 0, 0, 128 / 255f), XMLExtensions.GetAttrHexColor(e.GetAttr("hex")));
        Assert.Equal(System.Numerics.Vector4.Zero, XMLExtensions.GetAttrHexColor("nope"));
    }

    [Fact]
    public void XmlChildrenAreSelectedByPath()
    {
        var e = Element("<root><item id='1'> one </item><item id='2'>two</item><group><item id='3'/></group></root>");
        Assert.Equal("1", e.GetChild("item")!.GetAttr("id"));
        Assert.Equal(2, e.GetChilds("item")!.Count);
        Assert.Equal(3, e.GetChilds(".//item")!.Count);
        Assert.Equal("two", e.GetNodeValue("item[@id='2']", "none"));
        Assert.Equal("none", e.GetNodeValue("missing", "none"));
        Assert.Equal("one", e.GetChild("item")!.GetNodeValue());
        Assert.Equal("", e.GetChild("group/item")!.GetNodeValue());
    }
}
