#!/usr/bin/env bash
# Draws the built-in pictures and the pure-colour material again (see README.md). Installs the drawing's Debian
# packages when they are missing and this user may.
set -euo pipefail
cd "$(dirname "$0")"

missing=()
/usr/bin/python3 -c "import PIL" 2>/dev/null || missing+=(python3-pil)
/usr/bin/python3 -c "import numpy" 2>/dev/null || missing+=(python3-numpy)
[ -f /usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc ] || missing+=(fonts-noto-cjk)
if [ ${#missing[@]} -gt 0 ]; then
    if [ "$(id -u)" -eq 0 ]; then
        apt-get update -qq
        apt-get install -y -qq "${missing[@]}"
    else
        echo "missing Debian packages: ${missing[*]} (install them with apt-get as root)" >&2
        exit 1
    fi
fi

exec /usr/bin/python3 generate.py "$@"
