namespace Vell;

/// <summary>A table manager as <see cref="VUtil.LoadExcelDataInfos"/> drives it.</summary>
public interface IDataInfoManager
{
    void Clear();
    void WriteAllBinaryDataInfos(string filename);
    object? ReadAllBinaryDataInfos(string filename);
}
