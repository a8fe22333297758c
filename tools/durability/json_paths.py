"""Shared by the mutation scripts: every place in a parsed JSON value, as the list of keys and indexes leading to it."""


def json_paths(obj):
    paths = []

    def walk(o, path):
        if isinstance(o, dict):
            for k, v in o.items(): paths.append(path + [k]); walk(v, path + [k])
        elif isinstance(o, list):
            for n, v in enumerate(o): paths.append(path + [n]); walk(v, path + [n])

    walk(obj, [])
    return paths
