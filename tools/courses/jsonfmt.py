import json
def fmt(o, ind=0, key=None):
    sp='  '*ind
    if isinstance(o, dict):
        if not o: return '{}'
        # short dicts inline
        s=json.dumps(o, ensure_ascii=False)
        if len(s)+len(sp) < 110 and not any(isinstance(v,(dict,list)) and v and isinstance(v,dict) and len(v)>2 for v in o.values()):
            return s
        items=[f'{sp}  "{k}": {fmt(v, ind+1, k)}' for k,v in o.items()]
        return '{\n'+',\n'.join(items)+'\n'+sp+'}'
    if isinstance(o, list):
        if not o: return '[]'
        if all(not isinstance(v,(dict,list)) for v in o):
            return json.dumps(o)
        if all(isinstance(v,list) and all(not isinstance(x,(dict,list)) for x in v) for v in o):
            s=', '.join(json.dumps(v) for v in o)
            if len(s)+len(sp)<110: return '['+s+']'
            # wrap several per line
            lines=[];cur=''
            for v in o:
                t=json.dumps(v)
                if len(cur)+len(t)+len(sp)>104: lines.append(cur); cur=''
                cur+=(', ' if cur else '')+t
            lines.append(cur)
            return '[\n'+',\n'.join(sp+'  '+l for l in lines)+'\n'+sp+']'
        items=[sp+'  '+fmt(v, ind+1) for v in o]
        return '[\n'+',\n'.join(items)+'\n'+sp+']'
    return json.dumps(o, ensure_ascii=False)
