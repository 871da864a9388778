using System.Numerics;
using QuizTable;
using Tollmere.Platform.Rendering;
using Tollmere.Platform.UI;
using Tollmere.Rules.Questions;
using Vell;
using Vell.Tollmere;
using Xunit;
using static Game.Tests.Data.TableFiles;

namespace Game.Tests.Data;

/// <summary>The shared rules' count of a body's lines is what the game's own mark-up and text layout give.</summary>
public class QuizPanelFitTests
{
    private static readonly QuizPanelFit Panel = QuizPanel.FromContent();

    /// <summary>The line count of the game's quiz panel, laid out by the game's code.</summary>
    private static int GameLines(string question)
    {
        var text = question;
        TmWindow_MainGame.EmphasizeKeyword(ref text);
        TmWindow_MainGame.SaperateQuiz(text, out _, out var body);
        var layout = new TextLayout();
        layout.Update(body, true, Panel.FontSize, Panel.Width, new Measure(FontAdvances.Read(File.ReadAllBytes(FontPath))));
        return layout.LineCount;
    }

    private static string FontPath => Path.Combine(Tollmere.Platform.Content.ContentPaths.Fonts, QuizPanel.FontFile);

    [Fact]
    public void TheGamePanelConstantsAreThoseOfTheGameLayout()
    {
        Assert.Equal((QuizPanelFit.GameWidth, QuizPanelFit.GameHeight, QuizPanelFit.GameFontSize, QuizPanelFit.GameLineHeightFactor),
            (Panel.Width, Panel.Height, Panel.FontSize, Panel.LineHeightFactor));
        Assert.Equal(Text.LineHeightFactor, QuizPanelFit.GameLineHeightFactor);
        Assert.Equal(2, Panel.MaxLines);
    }

    [Fact]
    public void EveryShippedQuestionTakesTheLinesTheGameLaysItOutIn()
    {
        var book = VExcelWorkbook.Read(File.ReadAllBytes(Workbook));
        var questions = TmDataInfoManager.GradeSheets.SelectMany(n => book.GetSheet(n)!.Rows.Skip(1))
            .Select(r => r.Cells.Count > QuestionColumns.Question ? r.Cells[QuestionColumns.Question].Text.Trim() : "")
            .Where(q => q.Contains('#')).ToList();
        Assert.True(questions.Count > 400);
        foreach (var q in questions) Assert.True(GameLines(q) == Panel.BodyLines(q), q);
    }


    [Theory]
    [InlineData("다음 문장의 띄어쓰기가 올바른지 O, X로 답하시오.#" + "가나다라마 가나다라마 가나다라마 가나다라마 가나다라마 가나다라마 가나다라마")]
    [InlineData("다음 문장의 높임 표현이 올바른지 O, X로 답하시오.#" + "가나다라마 가나다라마 가나다라마 가나다라마 가나다라마 가나다라마 가나다라마")]
    [InlineData("머리#" + "가나다라마바사아자차카타파하가나다라마바사아자차카타파하가나다라마바사아자차카타파하")]
    [InlineData("머리#첫 줄#둘째 줄#셋째 줄")]
    [InlineData("머리#")]
    [InlineData("머리#  앞뒤 빈칸  ")]
    [InlineData("머리#한 낱말이아주아주아주아주아주아주아주아주아주아주아주아주아주아주길어요 끝")]
    [InlineData("머리#" + Sentences.Long)]
    public void EdgeCasesAgreeWithTheGameLayout(string question)
    {
        Assert.Equal(GameLines(question), Panel.BodyLines(question));
    }

    private static class Sentences
    {
        public const string Long = "가나다라마 가나다라마 가나다라마 가나다라마 가나다라마 가나다라마 가나다라마 가나다라마 가나다라마 가나다라마 가나다라마 가나다라마 가나다라마 가나다라마";
    }

    /// <summary>Measures with the font's advances and draws nothing.</summary>
    private sealed class Measure(FontAdvances font) : IGraphics
    {
        public int Width => 1920;
        public int Height => 1080;
        public void Clear(Color color) { }
        public void DrawTriangles(ReadOnlySpan<Vertex2> vertices) { }
        public void DrawTexturedTriangles(Texture texture, ReadOnlySpan<Vertex2> vertices) { }
        public void DrawText(string text, Vector2 position, float size, Color color) { }
        public Vector2 MeasureText(string text, float size) =>
            new(text.EnumerateRunes().Sum(r => GlyphAdvance(r.Value, size)), size);
        public float GlyphAdvance(int codepoint, float size) => font.Em(codepoint) * size;
        public void PushScissor(int x, int y, int width, int height) { }
        public void PopScissor() { }
        public Texture? LoadTexture(string path) => null;
    }
}
