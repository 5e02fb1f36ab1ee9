namespace Kelvaris.Engine.UI;

public enum Display { Flex, None }

public enum Visibility { Visible, Hidden }

public enum Position { Relative, Absolute }

public enum Overflow { Visible, Hidden }

public enum FlexDirection { Column, ColumnReverse, Row, RowReverse }

public enum FlexWrap { NoWrap, Wrap }

public enum Justify { FlexStart, FlexEnd, Center, SpaceBetween, SpaceAround, SpaceEvenly }

public enum Align { Auto, FlexStart, FlexEnd, Center, Stretch }

public enum FontWeight { Normal, Bold }

public enum TextAlign { Left, Center, Right }

/// <summary>Where the lines of a text sit inside the element's content box, top to bottom.</summary>
public enum VerticalAlign { Top, Middle, Bottom }

public enum WhiteSpace { Normal, NoWrap }

/// <summary>How a background image fills the element: stretched, fitted whole inside, or covering it and cropped.</summary>
public enum BackgroundSize { Stretch, Contain, Cover }

public enum Easing { Ease, Linear, EaseIn, EaseOut, EaseInOut }

/// <summary>What a line too wide for its box shows at its end: cut, or cut with "…".</summary>
public enum TextOverflow { Clip, Ellipsis }
