using System.Runtime.Serialization.Formatters.Binary;
using Vell.Tollmere;

// Writes the BinaryFormatter fixtures into the folder given (default: the current folder).
var folder = args.Length > 0 ? args[0] : ".";
Directory.CreateDirectory(folder);

var table = new TmDataInfoManager();
int n = 0;
foreach (var grade in new[] { 4, 3, 6, 5 })
{
    for (int i = 0; i < 3; i++)
    {
        n++;
        table.Add(new TmDataInfo_Quiz
        {
            QuestionCode = $"BF-{grade}-{i}",
            Grade = grade,
            Difficulty = i + 1,
            Type = 10 + i,
            Title = i == 0 ? "띄어쓰기" : "맞춤법",
            Question = $"다음 문장이 올바른지 O, X로 답하시오.#{grade}학년 문장 {i}",
            Answer = n % 2,
            Guid = 1000 + n,
        });
    }
}
Write("bf-quiz-table.bin", table);

// Only two grades: loads, but the quiz pool cannot be built from it.
var partial = new TmDataInfoManager();
partial.Add(new TmDataInfo_Quiz { QuestionCode = "P-3", Grade = 3, Question = "머리#몸", Answer = 0 });
partial.Add(new TmDataInfo_Quiz { QuestionCode = "P-4", Grade = 4, Question = "머리#몸", Answer = 1 });
Write("bf-quiz-table-two-grades.bin", partial);

void Write(string name, object graph)
{
    var path = Path.Combine(folder, name);
    using var fs = File.Create(path);
#pragma warning disable SYSLIB0011
    new BinaryFormatter().Serialize(fs, graph);
#pragma warning restore SYSLIB0011
    Console.WriteLine($"Wrote {path}");
}
