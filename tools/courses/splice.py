# splice.py FILE NAME BLOCKFILE [BEFORE_NAME]: replaces the root object named NAME (or inserts it before BEFORE_NAME)
import sys, re
path, name, blockfile = sys.argv[1:4]
before = sys.argv[4] if len(sys.argv) > 4 else None
s = open(path).read()
block = open(blockfile).read().rstrip('\n')
def find_obj(s, name, indent='    '):
    key = '\n' + indent + '{\n' + indent + '  "name": "' + name + '",'
    i = s.find(key)
    if i < 0: return None
    start = i + 1
    # brace match from start
    depth = 0; j = start; instr = False; esc = False
    while True:
        c = s[j]
        if instr:
            if esc: esc = False
            elif c == '\\': esc = True
            elif c == '"': instr = False
        else:
            if c == '"': instr = True
            elif c == '{': depth += 1
            elif c == '}':
                depth -= 1
                if depth == 0: return start, j + 1
        j += 1
r = find_obj(s, name)
if r:
    s = s[:r[0]] + '    ' + block + s[r[1]:]
else:
    b = find_obj(s, before)
    s = s[:b[0]] + '    ' + block + ',\n' + s[b[0]:]
open(path, 'w').write(s)
print('ok', 'replaced' if r else 'inserted')
