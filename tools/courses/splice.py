"""Text surgery on the scene file, so the parts this tool does not make keep their own layout."""


def match_bracket(s, start, open_ch, close_ch):
    """Index of the bracket closing the one at s[start]."""
    depth, k, instr, esc = 0, start, False, False
    while True:
        c = s[k]
        if instr:
            if esc: esc = False
            elif c == "\\": esc = True
            elif c == '"': instr = False
        else:
            if c == '"': instr = True
            elif c == open_ch: depth += 1
            elif c == close_ch:
                depth -= 1
                if depth == 0: return k
        k += 1


def _root_object(s, name):
    key = '\n    {\n      "name": "' + name + '",'
    i = s.find(key)
    if i < 0: return None
    return i + 1, match_bracket(s, i + 1 + 4, "{", "}") + 1


def replace_root_object(s, name, block, before=None):
    """Replaces the root object called `name` by `block` (or puts it in front of root object `before`)."""
    at = _root_object(s, name)
    if at:
        return s[:at[0]] + "    " + block + s[at[1]:]
    b = _root_object(s, before)
    return s[:b[0]] + "    " + block + ",\n" + s[b[0]:]


def replace_level_records(s, array):
    """Replaces the level controller's "Levels" array."""
    key = '            "Levels": ['
    j = s.index(key) + len(key) - 1
    return s[:j] + array + s[match_bracket(s, j, "[", "]") + 1:]
