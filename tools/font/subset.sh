#!/usr/bin/env bash
# Regenerates assets/fonts/NotoSansSC-Bold.subset.otf from the game's texts.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
for py in python3 /usr/bin/python3; do
    if command -v "$py" >/dev/null 2>&1 && "$py" -c 'import fontTools' 2>/dev/null; then
        exec "$py" "$here/subset.py" "$@"
    fi
done
echo "fontTools is missing: install python3-fonttools (Debian) or 'pip install fonttools'." >&2
exit 1
