namespace Kelvaris.Engine.UI;

/// <summary>Where templates find the style sheets and nested templates they name by path; null for one that does not exist.</summary>
public interface IUiAssets
{
    StyleSheet? LoadStyleSheet(string path);

    UiTemplate? LoadTemplate(string path);
}
