#!/usr/bin/env bash
# Regenerates the shipped font from the texts in the sources. Needs python3-fonttools and fonts-wqy-microhei.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
for py in /usr/bin/python3 python3; do
  if command -v "$py" >/dev/null && "$py" -c 'import fontTools' 2>/dev/null; then
    exec "$py" "$here/make-font.py" "$@"
  fi
done
echo "make-font: no python3 with fontTools; install it with: apt-get install -y python3-fonttools fonts-wqy-microhei" >&2
exit 1
